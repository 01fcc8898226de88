namespace Haltrun.Engine;

/// <summary>
/// The outcome of a web request. A request that never got an answer (refused, unreachable,
/// timed out, bad address) has <see cref="IsNetworkError"/> set and status 0; an answer with a
/// status outside 200..299 keeps its body and names the status in <see cref="Error"/>.
/// </summary>
public sealed class WebResponse
{
    private static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>();

    public int StatusCode { get; init; }

    /// <summary>The body decoded as text (the answer's charset, else UTF-8); empty when there was none.</summary>
    public string Text { get; init; } = "";

    public byte[] Bytes { get; init; } = Array.Empty<byte>();

    /// <summary>Why the request failed, or null on success.</summary>
    public string? Error { get; init; }

    public bool IsNetworkError { get; init; }

    /// <summary>Answer headers, names compared without case; several values are joined with ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; init; } = NoHeaders;

    public bool IsSuccess => !IsNetworkError && StatusCode is >= 200 and <= 299;

    internal static WebResponse NetworkFailure(string error) => new() { IsNetworkError = true, Error = error };

    public override string ToString() => IsSuccess ? $"HTTP {StatusCode}" : $"failed: {Error}";
}
