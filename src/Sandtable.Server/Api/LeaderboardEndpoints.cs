/*
 * Serves the leaderboard routes; reporting needs a signed-in caller, while reading is open to
 * anyone. Each handler checks the board id first, then asks LeaderboardStore, and a missing result
 * becomes a problem answer. Names and positions come from the board rows, and custom data is
 * joined on afterwards.
 */
using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>Leaderboards by id: report a score, read a page, read one account's score.</summary>
internal static class LeaderboardEndpoints
{
    public static void Map(RouteGroupBuilder v1, RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/leaderboards/{id}/scores", ReportAsync);
        v1.MapGet("/leaderboards/{id}", PageAsync);
        v1.MapGet("/leaderboards/{id}/scores/{profileId}", ScoreOfAsync);
    }

    private static async Task<IResult> ReportAsync(HttpContext http, string id, LeaderboardStore boards)
    {
        if (!Rules.IsBoardId(id))
            return BadBoard();
        var (body, error) = await JsonBody.ReadAsync<ScoreRequest>(http);
        if (error != null)
            return error;
        if (body!.Value is not long value)
            return Problems.BadRequest("The body needs a whole-number \"value\".");
        // The store returns null when the account vanished after the filter ran; otherwise the
        // pattern unpacks the pair. The stored value is answered, which need not be the one just
        // sent.
        if (await boards.ReportAsync(id, BearerAuth.CallerOf(http).id, value, http.RequestAborted) is not var (stored, position))
            return Problems.Unauthorized("The account is no longer there; sign in again.");
        return Results.Ok(new ScoreAnswer(stored, position));
    }

    private static async Task<IResult> PageAsync(HttpContext http, string id, int? from, int? to, LeaderboardStore boards, CustomDataStore data)
    {
        if (!Rules.IsBoardId(id))
            return BadBoard();
        // Without bounds the page is 1 to 50; with only from=101 it is 101 to 150.
        int first = from ?? 1, last = to ?? first + 49;
        // The order matters: once first is at least 1 and last is not below it, the subtraction
        // cannot overflow. Both ends count, so 1 to 100 (difference 99) passes and 1 to 101 is
        // refused.
        if (first < 1 || last < first || last - first >= Rules.MaxBoardPage || last > Rules.MaxBoardPosition)
            return Problems.BadRequest($"Positions run from 1 to {Rules.MaxBoardPosition}, with from ≤ to and at most {Rules.MaxBoardPage} in one page.");
        List<BoardEntry> rows = await boards.PageAsync(id, first, last, http.RequestAborted);
        // One call fetches the custom data for the whole page instead of one per row; accounts
        // without any get an empty dictionary below.
        Dictionary<long, Dictionary<string, string>> custom = await data.ReadManyAsync(rows.Select(static r => r.account_id).ToList(), http.RequestAborted);
        var entries = rows.Select(r => new BoardEntryAnswer(r.profile_id, r.user_name, r.value, r.position,
            custom.GetValueOrDefault(r.account_id) ?? new Dictionary<string, string>())).ToList();
        return Results.Ok(new BoardAnswer(entries));
    }

    private static async Task<IResult> ScoreOfAsync(HttpContext http, string id, string profileId, LeaderboardStore boards, AccountStore accounts)
    {
        if (!Rules.IsBoardId(id))
            return BadBoard();
        // A malformed profile id skips the lookup and ends in the same 404 as an unknown account
        // or one without a score.
        AccountRow? account = Rules.IsProfileId(profileId) ? await accounts.FindByProfileIdAsync(profileId, http.RequestAborted) : null;
        var score = account == null ? null : await boards.ScoreOfAsync(id, account.id, http.RequestAborted);
        if (score == null)
            return Problems.NotFound("That account has no score on this board.");
        // The first Value unwraps the nullable, the second is the score itself.
        return Results.Ok(new ScoreAnswer(score.Value.Value, score.Value.Position));
    }

    private static IResult BadBoard() => Problems.BadRequest("A board id has 1 to 64 ASCII letters, digits, '_', '-' or '.'.");
}
