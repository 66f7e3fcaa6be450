using System.Text;

namespace Gearwick.Engine;

/// <summary>A text, bytes or data-record asset: the stored bytes and their UTF-8 text.</summary>
public sealed class TextAsset : EngineObject
{
    readonly byte[] _bytes;
    string? _text;

    public TextAsset(string name, byte[] bytes) : base(name)
    {
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public TextAsset(string name, string text) : this(name, Encoding.UTF8.GetBytes(text ?? "")) => _text = text;

    /// <summary>The stored bytes, unchanged.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes as UTF-8 text; a leading byte-order mark is not part of the text.</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    internal static string DecodeUtf8(byte[] bytes) =>
        Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(3) : bytes);

    public override string ToString() => IsAlive ? Text : "null";
}
