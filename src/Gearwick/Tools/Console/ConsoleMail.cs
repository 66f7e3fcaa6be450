using Gearwick.Engine;
using MimeKit;

namespace Gearwick.Tools.Console;

/// <summary>
/// The console's e-mail: a desktop has no mail program to hand a message to, so the message (text
/// body, one attachment) is written as a standard MIME ".eml" file into "{cache}/outbox/", named by
/// its local time and a unique part. Main thread.
/// </summary>
public static class ConsoleMail
{
    public const string OutboxFolder = "outbox";

    /// <summary>The sender the console's mail carries.</summary>
    public static string Sender { get; set; } = "gearwick-console@localhost";

    public static string Outbox => Path.Combine(Application.TemporaryCachePath, OutboxFolder);

    public static string WriteToOutbox(string to, string subject, string body, string? attachmentPath, string contentType)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(Sender));
        message.To.Add(MailboxAddress.Parse(to));
        message.Subject = subject;
        message.Date = DateTimeOffset.Now;
        var builder = new BodyBuilder { TextBody = body };
        if (!string.IsNullOrEmpty(attachmentPath))
            builder.Attachments.Add(Path.GetFileName(attachmentPath), File.ReadAllBytes(attachmentPath), ContentType.Parse(contentType));
        message.Body = builder.ToMessageBody();

        Directory.CreateDirectory(Outbox);
        string name = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".eml";
        string path = Path.Combine(Outbox, name);
        string temporary = path + ".tmp";
        message.WriteTo(temporary);
        File.Move(temporary, path);
        return path;
    }
}
