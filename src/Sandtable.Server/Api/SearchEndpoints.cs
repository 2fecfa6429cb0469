/*
 * Finds accounts whose custom data meets the given criteria. SearchAsync checks the count and
 * every criterion before UserSearch sees them, gets back account ids, and UsersAsync turns those
 * into public answers.
 */
using Sandtable.Contracts;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>Random account search by custom-data criteria (match making).</summary>
internal static class SearchEndpoints
{
    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/search", SearchAsync).LimitSearches();
    }

    private static async Task<IResult> SearchAsync(HttpContext http, UserSearch search, CustomDataStore data)
    {
        var (body, error) = await JsonBody.ReadAsync<SearchRequest>(http);
        if (error != null)
            return error;
        // A missing count means one account; 50 is accepted and 51 refused.
        int count = body!.Count ?? 1;
        if (count < 1 || count > Rules.MaxSearchCount)
            return Problems.BadRequest($"The count is 1 to {Rules.MaxSearchCount}.");
        List<SearchCriterion?> given = body.Criteria ?? new List<SearchCriterion?>();
        if (given.Count > Rules.MaxCriteria)
            return Problems.BadRequest($"A search has at most {Rules.MaxCriteria} criteria.");
        var criteria = new List<SearchCriterion>(given.Count);
        foreach (SearchCriterion? c in given)
        {
            // Only keys that PlayerKeys lists as searchable pass, which is narrower than the keys
            // an upload may use.
            if (c?.Key == null || !PlayerKeys.IsSearchable(c.Key))
                return Problems.BadRequest("A criterion's key must be one of the cloud copy's keys.");
            // Keeps the operator to a fixed list, so free text from the client never reaches the
            // search as an operator.
            if (!SqlOperators.IsKnown(c.Op))
                return Problems.BadRequest("The operator is one of = != < <= > >=.");
            // A value the body left out reads as no text at all.
            if (c.Value.Text == null || c.Value.Text.Length > Rules.MaxCriterionValueLength)
                return Problems.BadRequest($"A criterion's value is a number or a text of at most {Rules.MaxCriterionValueLength} characters.");
            criteria.Add(c);
        }
        List<long> ids = await search.FindAsync(criteria, count, http.RequestAborted);
        return Results.Ok(new SearchAnswer(await UsersAsync(ids, data, http.RequestAborted)));
    }

    private static async Task<List<UserAnswer>> UsersAsync(List<long> ids, CustomDataStore data, CancellationToken ct)
    {
        var answers = new List<UserAnswer>(ids.Count);
        if (ids.Count == 0)
            return answers;
        var accounts = await data.ReadAccountsAsync(ids, ct);
        // Walking the ids and not the dictionary keeps the order the search gave. An id without an
        // account, such as one deleted in between, is skipped, so the answer can be shorter than
        // the count asked for.
        foreach (long id in ids)
        {
            if (accounts.TryGetValue(id, out var account))
                answers.Add(new UserAnswer(account.ProfileId, account.UserName, account.Data));
        }
        return answers;
    }
}
