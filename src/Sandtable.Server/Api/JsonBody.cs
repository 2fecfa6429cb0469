/*
 * Reads a request body into memory under the configured byte limit, then deserializes it with the
 * app's own JSON options. The result is a pair with exactly one side set: callers test Error first
 * and may then treat Value as non-null.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.Options;

namespace Sandtable.Server.Api;

/// <summary>Reads a JSON body of bounded size: too long is 413, not JSON (or the wrong shape) is 400.</summary>
internal static class JsonBody
{
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpContext context) where T : class
    {
        ServerSettings settings = context.RequestServices.GetRequiredService<ServerSettings>();
        int limit = settings.MaxBodyBytes;
        HttpRequest request = context.Request;
        // A chunked request has no ContentLength; comparing null gives false, so the read loop has
        // to enforce the limit as well.
        if (request.ContentLength > limit)
            return (null, TooLarge(limit));
        var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        try
        {
            while (true)
            {
                int read = await request.Body.ReadAsync(chunk, context.RequestAborted);
                if (read == 0)
                    break;
                // Tested before the write, so the buffer never holds more than the limit; a body
                // of exactly the limit passes.
                if (buffer.Length + read > limit)
                    return (null, TooLarge(limit));
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(limit));
        }
        if (buffer.Length == 0)
            return (null, Problems.BadRequest("The request needs a JSON body."));
        JsonSerializerOptions options = context.RequestServices.GetRequiredService<IOptions<JsonOptions>>().Value.SerializerOptions;
        try
        {
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            T? value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), options);
            // The JSON text null parses without an exception but yields no object.
            return value == null ? (null, Problems.BadRequest("The body must be a JSON object.")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, Problems.BadRequest("The body is not JSON of the expected shape."));
        }
    }

    private static IResult TooLarge(int limit) => Problems.TooLarge($"The body may hold at most {limit} bytes.");
}
