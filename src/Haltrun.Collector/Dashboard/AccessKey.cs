using System.Security.Cryptography;
using System.Text;

namespace Haltrun.Collector;

/// <summary>
/// The dashboard's and admin endpoints' gate. The key is taken from the "X-Access-Key" header
/// (or "Authorization: Bearer KEY"), never from the address, so it stays out of access logs
/// and browser history. Compared in constant time; only its hash is kept in memory.
/// </summary>
public sealed class AccessKey
{
    public const string HeaderName = "X-Access-Key";
    private readonly byte[]? expected;

    public AccessKey(string key)
    {
        expected = key.Length == 0 ? null : SHA256.HashData(Encoding.UTF8.GetBytes(key));
    }

    public bool IsSet => expected is not null;

    /// <summary>Null when the request may pass, else the answer to send.</summary>
    public IResult? Check(HttpRequest request)
    {
        if (expected is null)
            return Results.Json(new { status = "error", message = "no access key is set on this server; set Collector:AccessKey to open the dashboard" }, statusCode: 503);
        string? given = request.Headers[HeaderName];
        if (string.IsNullOrEmpty(given))
        {
            string? auth = request.Headers.Authorization;
            if (auth is not null && auth.StartsWith("Bearer ", StringComparison.Ordinal)) given = auth[7..];
        }
        if (string.IsNullOrEmpty(given) || !CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), expected))
            return Results.Json(new { status = "error", message = "a valid access key is required" }, statusCode: 401);
        return null;
    }
}
