using System.Text;

namespace Orv.HTTP
{
    /// <summary>The result of an <see cref="HttpRequest"/>: status, body, error text and elapsed time.</summary>
    public sealed class HttpResponse
    {
        public HttpResponse(int code, byte[]? content, string? errmsg, int tcost)
        {
            responseBytes = content;
            ResponseText = ExecData(content);
            Error = errmsg;
            Status = code;
            CostTime = tcost;
        }

        public byte[]? responseBytes { get; }
        public string ResponseText { get; }
        public string? Error { get; }
        public int Status { get; }
        public int CostTime { get; }

        // Servers that answer a bare JSON string wrap it in quotes; the callers want the contents.
        private static string ExecData(byte[]? data)
        {
            if (data is null) return "";
            var text = Encoding.UTF8.GetString(data);
            if (text.Length > 0 && text[0] == '"') text = text.Length < 2 ? "" : text[1..^1];
            return text;
        }
    }
}
