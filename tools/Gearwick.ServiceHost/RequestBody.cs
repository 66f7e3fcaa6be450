using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Gearwick.ServiceHost;

/// <summary>
/// Reads a request's JSON object body, refusing with 400 (413 when too large) anything that is not
/// one: a wrong content type, invalid UTF-8, text that is not JSON or is cut short, nesting past the
/// limit, or another JSON value. A refused body never reaches a handler, so it can change nothing.
/// Request threads.
/// </summary>
public static class RequestBody
{
    /// <summary>Largest request body read: a document at its cap with room for the request around it.</summary>
    public const int MaxBytes = 2 * DocumentLimits.MaxBytes;

    public static async Task<(JsonObject? Body, IResult? Refusal)> ReadAsync(HttpContext context)
    {
        var request = context.Request;
        if (!IsJson(request.ContentType))
            return (null, Sessions.Error(400, "INVALID_ARGUMENT: the body must be JSON (Content-Type: application/json)"));
        if (request.ContentLength > MaxBytes) return (null, TooLarge());
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            if (buffer.Length + n > MaxBytes) return (null, TooLarge());
            buffer.Write(chunk, 0, n);
        }
        var bytes = buffer.GetBuffer().AsMemory(0, (int)buffer.Length);
        if (!Utf8.IsValid(bytes.Span)) return (null, Sessions.Error(400, "INVALID_ARGUMENT: the body is not valid UTF-8"));
        try
        {
            // The request's own maps ("data", a commit's writes) wrap the document a few levels deep; the
            // document's own depth is checked as it will be stored (DocumentLimits).
            var node = JsonNode.Parse(bytes.Span, documentOptions: new JsonDocumentOptions { MaxDepth = DocumentLimits.MaxDepth + 8 });
            return node is JsonObject body ? (body, null) : (null, Sessions.Error(400, "INVALID_ARGUMENT: the body must be a JSON object"));
        }
        catch (JsonException e)
        {
            return (null, Sessions.Error(400, "INVALID_ARGUMENT: the body is not JSON: " + e.Message));
        }
    }

    /// <summary>Runs the handler with the body, or answers the refusal.</summary>
    public static async Task<IResult> With(HttpContext context, Func<JsonObject, Task<IResult>> handler)
    {
        var (body, refusal) = await ReadAsync(context);
        return refusal ?? await handler(body!);
    }

    public static Task<IResult> With(HttpContext context, Func<JsonObject, IResult> handler) =>
        With(context, body => Task.FromResult(handler(body)));

    static bool IsJson(string? contentType)
    {
        if (contentType is null) return false;
        var parts = contentType.Split(';', StringSplitOptions.TrimEntries);
        if (!parts[0].Equals("application/json", StringComparison.OrdinalIgnoreCase)) return false;
        // A charset other than UTF-8 would mean other bytes than the ones read.
        return parts.Skip(1).All(p => !p.StartsWith("charset=", StringComparison.OrdinalIgnoreCase)
                                      || p["charset=".Length..].Trim('"').Equals("utf-8", StringComparison.OrdinalIgnoreCase));
    }

    static IResult TooLarge() => Sessions.Error(413, "INVALID_ARGUMENT: the body is larger than " + MaxBytes + " bytes");
}

/// <summary>What a stored document may be: nesting and size are checked on the document as it will be stored.</summary>
public static class DocumentLimits
{
    /// <summary>Deepest nesting of maps and lists in a document (a document with one map in it is 2 deep).</summary>
    public const int MaxDepth = 64;

    /// <summary>Largest stored document, its JSON text in UTF-8.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>How deep documents written before the limits may be and still be read.</summary>
    public const int ReadDepth = 512;

    public static int Depth(JsonNode? node) => node switch
    {
        JsonObject o => 1 + (o.Count == 0 ? 0 : o.Max(p => Depth(p.Value))),
        JsonArray a => 1 + (a.Count == 0 ? 0 : a.Max(Depth)),
        _ => 0,
    };

    /// <summary>Null when the document may be stored, else why not.</summary>
    public static string? Check(JsonObject document, int bytes)
    {
        if (Depth(document) > MaxDepth) return "INVALID_ARGUMENT: the document would nest deeper than " + MaxDepth + " levels";
        if (bytes > MaxBytes) return "INVALID_ARGUMENT: the document would be larger than " + MaxBytes + " bytes";
        return null;
    }
}
