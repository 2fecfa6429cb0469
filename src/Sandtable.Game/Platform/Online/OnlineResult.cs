namespace Sandtable.Game.Platform.Online;

/// <summary>What one request to the online service came back with: a value, or an error text and the HTTP status (0 when nobody answered).</summary>
internal readonly record struct OnlineResult<T>(bool Ok, T? Value, string? Error, int Status)
{
    public static OnlineResult<T> Success(T value) => new(true, value, null, 200);

    public static OnlineResult<T> Failure(string error, int status = 0) => new(false, default, error, status);

    /// <summary>Whether the service itself answered (a refusal is still an answer).</summary>
    public bool Reached => Ok || Status != 0;
}
