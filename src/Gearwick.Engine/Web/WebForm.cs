namespace Gearwick.Engine;

/// <summary>
/// Form fields for a POST: sent URL-encoded while it holds only text fields, as multipart/form-data
/// once it holds binary data.
/// </summary>
public sealed class WebForm
{
    readonly List<MultipartSection> _sections = new();

    public IReadOnlyList<MultipartSection> Sections => _sections;

    public bool HasBinaryData => _sections.Exists(s => !s.IsField);

    public void AddField(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _sections.Add(MultipartSection.Field(name, value ?? ""));
    }

    public void AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        _sections.Add(new MultipartSection(name, data, fileName ?? name + ".dat", mimeType ?? "application/octet-stream"));
    }
}
