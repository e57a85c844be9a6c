using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Wendmire.Web;

/// <summary>
/// The fields of a request's form, each given once and each valid text. The game sends URL-encoded forms, read
/// here strictly: a field twice, a broken percent-escape or bytes that are not UTF-8 make the request malformed
/// rather than being kept as text or joined together. Multipart forms are taken under the same rules.
/// </summary>
internal sealed class Form
{
    private const int MaxFields = 32;
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, string> fields;

    private Form(Dictionary<string, string> fields) => this.fields = fields;

    public string Get(string name) => fields.GetValueOrDefault(name, "");

    /// <summary>The form, or null with the status to answer: 415 for a body that is not a form, 400 for a malformed one.</summary>
    public static async Task<(Form? Form, int Status)> ReadAsync(HttpRequest request, CancellationToken cancel)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)) return (null, StatusCodes.Status415UnsupportedMediaType);
        if (type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            using var body = new MemoryStream();
            await request.Body.CopyToAsync(body, cancel);
            var form = ParseUrlEncoded(body.GetBuffer().AsSpan(0, (int)body.Length));
            return (form, form is null ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK);
        }
        if (type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
        {
            var read = await request.ReadFormAsync(cancel);
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, values) in read)
            {
                if (values.Count != 1 || values[0] is not { } value || !Checks.WellFormedField(value) || !Checks.WellFormedField(name))
                    return (null, StatusCodes.Status400BadRequest);
                fields[name] = value;
            }
            return (new Form(fields), StatusCodes.Status200OK);
        }
        return (null, StatusCodes.Status415UnsupportedMediaType);
    }

    /// <summary>"name=value&amp;…" with '+' for a blank and %XX escapes of UTF-8 bytes; null when anything is off.</summary>
    internal static Form? ParseUrlEncoded(ReadOnlySpan<byte> body)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var decoded = new byte[body.Length];
        while (body.Length > 0)
        {
            int end = body.IndexOf((byte)'&');
            var pair = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            if (pair.IsEmpty) continue;
            int equals = pair.IndexOf((byte)'=');
            string? name = Decode(equals < 0 ? pair : pair[..equals], decoded);
            string? value = equals < 0 ? "" : Decode(pair[(equals + 1)..], decoded);
            if (name is null || value is null || !Checks.WellFormedField(name) || !Checks.WellFormedField(value)) return null;
            if (fields.Count >= MaxFields || !fields.TryAdd(name, value)) return null;
        }
        return new Form(fields);
    }

    private static string? Decode(ReadOnlySpan<byte> text, byte[] into)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            byte b = text[i];
            if (b == '+') b = (byte)' ';
            else if (b == '%')
            {
                int high = i + 2 < text.Length ? HexValue(text[i + 1]) : -1, low = high >= 0 ? HexValue(text[i + 2]) : -1;
                if (low < 0) return null;
                b = (byte)(high << 4 | low);
                i += 2;
            }
            into[n++] = b;
        }
        try
        {
            return Strict.GetString(into, 0, n);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
