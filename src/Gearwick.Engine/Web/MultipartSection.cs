namespace Gearwick.Engine;

/// <summary>One section of a multipart/form-data body: a named text field or a file part.</summary>
public sealed record MultipartSection(string Name, byte[] Data, string? FileName = null, string? ContentType = null)
{
    public static MultipartSection Field(string name, string value) =>
        new(name, System.Text.Encoding.UTF8.GetBytes(value));

    /// <summary>True for a text field (no file name): sent without its own content type.</summary>
    public bool IsField => FileName is null;
}
