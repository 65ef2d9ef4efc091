/*
 * Collects text fields and file parts for a form post and turns them into the HTTP body when
 * WebRequest sends it. ToContent picks the encoding from what was added: one binary part is enough
 * to switch the whole form to multipart.
 */
using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// Fields of a form post. With a binary part it is sent as multipart/form-data, otherwise URL-encoded.
/// </summary>
public sealed class WebForm
{
    /// <summary>
    /// Repeated names stay separate pairs, in the order they were added.
    /// </summary>
    private readonly List<(string name, string value)> fields = new();
    private readonly List<(string name, byte[] data, string fileName, string mimeType)> files = new();

    /// <summary>
    /// A null value is stored as an empty string, so the field is still sent.
    /// </summary>
    public void AddField(string name, string value) => fields.Add((name, value ?? ""));
    public void AddField(string name, int value) => AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null) =>
        files.Add((fieldName, contents, fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream"));

    public bool HasBinaryData => files.Count > 0;
    public IReadOnlyList<(string name, string value)> Fields => fields;

    internal HttpContent ToContent()
    {
        if (!HasBinaryData) return new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.name, f.value)));
        var multipart = new MultipartFormDataContent();
        foreach (var (name, value) in fields) multipart.Add(new StringContent(value), name);
        foreach (var (name, data, fileName, mime) in files)
        {
            var part = new ByteArrayContent(data);
            // A malformed mimeType throws FormatException here, when the body is built, not in
            // AddBinaryData.
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(mime);
            multipart.Add(part, name, fileName);
        }
        return multipart;
    }
}
