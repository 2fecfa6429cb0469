/*
 * Maps the account routes and handles them: create, sign in by password or platform code, renew,
 * read, upload, export, delete and log out. The usual path reads the JSON body, checks it, calls a
 * store and turns the store's outcome into a result; a null row or a failed check becomes a
 * problem answer. Both sign-ins end in NewSessionAsync, which hands the plain token to the client
 * and only its hash to the store. Handlers in the signed-in group take their account from what
 * BearerAuth left on the request, so that filter must have run first.
 */
using Sandtable.Server.Security;
using Sandtable.Server.Storage;

namespace Sandtable.Server.Api;

/// <summary>Accounts, sign-in and the signed-in account's own custom data.</summary>
internal static class AccountEndpoints
{
    /// <summary>
    /// The signedIn group has to carry the BearerAuth filter: its handlers call CallerOf or
    /// SessionOf without checking for a missing caller.
    /// </summary>
    public static void Map(RouteGroupBuilder v1, RouteGroupBuilder signedIn)
    {
        // The three routes marked LimitLogins count under one key per client address, so creating
        // accounts uses up the same window as signing in.
        v1.MapPost("/accounts", CreateAsync).LimitLogins();
        v1.MapPost("/sessions", SignInAsync).LimitLogins();
        v1.MapPost("/sessions/platform", SignInPlatformAsync).LimitLogins();
        signedIn.MapPost("/session/renew", RenewAsync);
        signedIn.MapGet("/me", MeAsync);
        signedIn.MapPut("/me/data", UploadAsync);
        signedIn.MapDelete("/me", DeleteAsync);
        signedIn.MapGet("/me/export", ExportAsync);
        signedIn.MapPost("/me/logout", LogoutAsync);
        signedIn.MapPost("/me/logout-everywhere", LogoutEverywhereAsync);
    }

    private static async Task<IResult> CreateAsync(HttpContext http, AccountStore accounts, ServerSettings settings, ILoggerFactory logs)
    {
        var (body, error) = await JsonBody.ReadAsync<CredentialsRequest>(http);
        // The body is used with ! from here on, which holds only because a null error is taken to
        // mean that a body was read.
        if (error != null)
            return error;
        // Normalizing comes before the check, so the length and character rules judge the form
        // that is stored. A null result needs no branch of its own, since IsUserName refuses null.
        string? userName = Names.Normalize(body!.UserName);
        if (!Rules.IsUserName(userName))
            return Problems.BadRequest("A user name has 3 to 32 letters, digits, '_', '-' or '.'.");
        if (PasswordPolicy.Problem(body.Password) is { } weak)
            return Problems.BadRequest(weak);
        // Hashing comes after the cheap checks, so a bad name or password costs no hash work. It
        // takes its cost from the settings, the same number NeedsRehash compares against at
        // sign-in.
        string hash = await PasswordHasher.GatedAsync(() => PasswordHasher.Hash(body.Password!, settings.PasswordIterations), http.RequestAborted);
        AccountRow? row = await accounts.CreateAsync(userName!, userName!, hash, http.RequestAborted);
        // A taken name is learnt from the store's null answer and not from a lookup beforehand,
        // which would leave a gap between looking and creating.
        if (row == null)
            return Problems.Conflict("That user name, or one that looks the same, is taken.");
        logs.CreateLogger(typeof(AccountEndpoints)).LogInformation("Account {ProfileId} created for {UserName}", row.profile_id, row.user_name);
        return Results.Created($"/v1/accounts/{row.profile_id}", new AccountAnswer(row.profile_id, row.user_name));
    }

    private static async Task<IResult> SignInAsync(HttpContext http, AccountStore accounts, SignInDelays delays, ServerSettings settings, ILoggerFactory logs)
    {
        var (body, error) = await JsonBody.ReadAsync<CredentialsRequest>(http);
        if (error != null)
            return error;
        string password = body!.Password ?? "";
        // An empty or overlong name, or an overlong password, skips the database and leaves row
        // null, so it ends in the same answer as an unknown name. A 65-character name, for
        // example, is never looked up. If Normalize gives null, the name is looked up as it was
        // typed.
        AccountRow? row = body.UserName is { Length: > 0 and <= 64 } && password.Length <= PasswordPolicy.MaxLength
            ? await accounts.FindByNameAsync(Names.Normalize(body.UserName) ?? body.UserName, http.RequestAborted)
            : null;
        ILogger log = logs.CreateLogger(typeof(AccountEndpoints));
        string address = RateLimits.ClientAddress(http);
        // The empty key never reaches the delays: WaitFor and Failed are called only with a row,
        // and Succeeded only after a password matched, which needs a row too.
        string delayKey = row == null ? "" : "account:" + row.id;
        // The wait is checked before any hashing, so a held-back attempt costs no hash work and
        // its password is not tried at all. A wait of zero ticks fails the pattern and the sign-in
        // goes on.
        if (row != null && delays.WaitFor(delayKey, address) is { Ticks: > 0 } wait)
        {
            log.LogInformation("Sign-in for {ProfileId} held back {Seconds} s after failed ones", row.profile_id, Math.Ceiling(wait.TotalSeconds));
            return Problems.TooManyRequests(http, wait, "Too many wrong passwords for this account; try again in a few seconds.");
        }
        bool ok = await PasswordHasher.GatedAsync(() =>
        {
            // An account can exist without a password hash; it then takes the same path as an
            // unknown name and cannot be entered by password.
            if (row?.password_hash != null)
                return PasswordHasher.Verify(password, row.password_hash);
            // Hash work is spent even when there is nothing to compare with, so a quick refusal
            // does not give away that the name is unknown.
            PasswordHasher.Waste(password, settings.PasswordIterations);
            return false;
        }, http.RequestAborted);
        if (!ok)
        {
            // Only failures against an existing account are counted. The client gets the same text
            // either way, so the answer does not tell a wrong name from a wrong password.
            if (row != null)
                delays.Failed(delayKey);
            log.LogInformation("Sign-in refused for {UserName}", Clip(body.UserName));
            return Problems.Unauthorized("Wrong user name or password.");
        }
        delays.Succeeded(delayKey, address);
        // The ban is looked at only after the password has matched, so only someone who knows the
        // password learns of it. From here row and its hash are non-null, because ok can be true
        // only through Verify.
        if (row!.banned_at != null)
            return Banned(logs, row);
        if (PasswordHasher.NeedsRehash(row.password_hash!, settings.PasswordIterations))
        {
            // The cost setting went up since this hash was made: the password is at hand, so renew it now.
            string stronger = await PasswordHasher.GatedAsync(() => PasswordHasher.Hash(password, settings.PasswordIterations), http.RequestAborted);
            await accounts.UpdatePasswordHashAsync(row.id, stronger, http.RequestAborted);
        }
        return Results.Ok(await NewSessionAsync(http, accounts, settings, row));
    }

    private static async Task<IResult> SignInPlatformAsync(HttpContext http, AccountStore accounts, AssertionSigner signer, ServerSettings settings, ILoggerFactory logs)
    {
        var (body, error) = await JsonBody.ReadAsync<PlatformSessionRequest>(http);
        if (error != null)
            return error;
        if (!AssertionSigner.IsPlatform(body!.Platform))
            return Problems.BadRequest("The platform is \"WX\" or \"QQ\".");
        ILogger log = logs.CreateLogger(typeof(AccountEndpoints));
        // Two checks in a row: the signer judges the code itself, then the store turns the
        // assertion into an account, or into null when the code was already used. A code that
        // fails the first never reaches the store.
        Assertion? assertion = signer.Check(body.Code, body.Platform!);
        AccountRow? row = assertion == null ? null : await accounts.SignInPlatformAsync(assertion, http.RequestAborted);
        if (row == null)
        {
            // The log tells the two causes apart, while the client gets one text that covers both.
            log.LogInformation("Platform sign-in refused on {Platform}: {Reason}", body.Platform, assertion == null ? "bad or expired code" : "code already used");
            return Problems.Unauthorized("The login code is not valid, has expired or was used already.");
        }
        if (row.banned_at != null)
            return Banned(logs, row);
        log.LogInformation("Platform sign-in on {Platform} as {ProfileId}", body.Platform, row.profile_id);
        return Results.Ok(await NewSessionAsync(http, accounts, settings, row));
    }

    /// <summary>
    /// Last step of both sign-ins; call it only after the credentials and the ban have been
    /// checked, as it checks neither. The store gets the session limit along with the new session
    /// and returns the expiry that the client is told.
    /// </summary>
    private static async Task<SessionAnswer> NewSessionAsync(HttpContext http, AccountStore accounts, ServerSettings settings, AccountRow row)
    {
        // The plain token exists only here and in the answer. The store keeps its hash, so a lost
        // token cannot be read back and the user has to sign in again.
        string token = Tokens.NewToken();
        DateTimeOffset expires = await accounts.CreateSessionAsync(row.id, Tokens.HashOf(token), settings.TokenLifetime, settings.MaxSessionsPerAccount, http.RequestAborted);
        return new SessionAnswer(token, expires, row.profile_id, row.user_name);
    }

    /// <summary>A live token for a fresh one with the full lifetime; the old one stops working.</summary>
    private static async Task<IResult> RenewAsync(HttpContext http, AccountStore accounts, ServerSettings settings)
    {
        AccountRow me = BearerAuth.CallerOf(http);
        string token = Tokens.NewToken();
        // The old session is named by the hash BearerAuth left on the request, and the new token's
        // hash goes along in the same call. Null means that no session was renewed, for instance
        // because it ended after the filter had let the request in; the new token is then dropped
        // unseen.
        DateTimeOffset? expires = await accounts.RenewSessionAsync(me.id, BearerAuth.SessionOf(http), Tokens.HashOf(token), settings.TokenLifetime, http.RequestAborted);
        if (expires == null)
            return Problems.Unauthorized("The token is unknown or has expired; sign in again.");
        return Results.Ok(new SessionAnswer(token, expires.Value, me.profile_id, me.user_name));
    }

    private static async Task<IResult> MeAsync(HttpContext http, CustomDataStore data)
    {
        AccountRow me = BearerAuth.CallerOf(http);
        Dictionary<string, string> custom = await data.ReadAsync(me.id, http.RequestAborted);
        return Results.Ok(new MeAnswer(me.profile_id, me.user_name, me.display_name, custom));
    }

    private static async Task<IResult> UploadAsync(HttpContext http, CustomDataStore data, ServerSettings settings, ILoggerFactory logs)
    {
        AccountRow me = BearerAuth.CallerOf(http);
        var (body, error) = await JsonBody.ReadAsync<UploadRequest>(http);
        if (error != null)
            return error;
        if (body!.Data == null)
            return Problems.BadRequest("The body needs a \"data\" object.");
        // Copying into a new dictionary drops the nullable values and compares keys by ordinal, so
        // "Level" and "level" stay two keys. The first bad key or null value refuses the whole
        // upload before the store is touched.
        var upload = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, string? value) in body.Data)
        {
            if (!Rules.IsDataKey(key))
                return Problems.BadRequest("A key has 1 to 64 ASCII letters, digits, '_', '-' or '.'.");
            if (value == null)
                return Problems.BadRequest($"The value of \"{key}\" must be a text.");
            upload[key] = value;
        }
        // The limits go to the store because they concern the merged result, not just this upload:
        // a small upload can still be refused when the account is nearly full. On success the
        // answer carries the merged data.
        var (outcome, merged) = await data.UploadAsync(me, upload, settings.MaxCustomDataChars, settings.MaxCustomDataKeys, http.RequestAborted);
        if (outcome == UploadOutcome.TooLarge)
        {
            logs.CreateLogger(typeof(AccountEndpoints)).LogInformation("Upload of {ProfileId} refused: over the custom-data limit", me.profile_id);
            return Problems.TooLarge($"Custom data may hold at most {settings.MaxCustomDataKeys} keys and {settings.MaxCustomDataChars} characters in all.");
        }
        if (outcome == UploadOutcome.AccountGone)
            return Problems.Unauthorized("The account is no longer there; sign in again.");
        return Results.Ok(new CustomDataAnswer(merged));
    }

    /// <summary>
    /// Shared by both sign-ins, so a banned account gets the same 403 and the same log entry
    /// whichever way it came.
    /// </summary>
    private static IResult Banned(ILoggerFactory logs, AccountRow row)
    {
        logs.CreateLogger(typeof(AccountEndpoints)).LogInformation("Sign-in refused for {ProfileId}: banned", row.profile_id);
        return Problems.Forbidden("This account is banned.");
    }

    private static async Task<IResult> DeleteAsync(HttpContext http, AccountStore accounts, ILoggerFactory logs)
    {
        AccountRow me = BearerAuth.CallerOf(http);
        // The id comes from the session and not from the request, so callers can delete only their
        // own account.
        await accounts.DeleteAsync(me.id, http.RequestAborted);
        logs.CreateLogger(typeof(AccountEndpoints)).LogInformation("Account {ProfileId} deleted by its owner", me.profile_id);
        return Results.NoContent();
    }

    private static async Task<IResult> ExportAsync(HttpContext http, AccountStore accounts, CustomDataStore data, LeaderboardStore boards)
    {
        AccountRow me = BearerAuth.CallerOf(http);
        AccountExport export = await accounts.ExportAsync(me.id, BearerAuth.SessionOf(http), http.RequestAborted);
        var scores = new List<ExportedScore>(export.Scores.Count);
        foreach (var (boardId, value, reachedAt) in export.Scores)
        {
            // Each score costs one more store call for its position. The score may be gone by
            // then, in which case the position is given as 0, a value outside the board's range,
            // which starts at 1.
            var position = await boards.ScoreOfAsync(boardId, me.id, http.RequestAborted);
            scores.Add(new ExportedScore(boardId, value, reachedAt, position?.Position ?? 0));
        }
        ExportRow a = export.Account;
        // The export says whether a password is set but leaves out the hash. created_at holds Unix
        // milliseconds, so 1000 becomes one second past midnight UTC on 1 January 1970.
        var account = new ExportedAccount(a.profile_id, a.user_name, a.display_name, a.has_password, a.platform, a.platform_user_id, DateTimeOffset.FromUnixTimeMilliseconds(a.created_at));
        // Makes a browser save the answer as a file instead of showing it. It is set before the
        // result is returned because headers cannot change once the body is being written.
        http.Response.Headers.ContentDisposition = "attachment; filename=\"sandtable-account.json\"";
        return Results.Ok(new ExportAnswer(account, await data.ReadAsync(me.id, http.RequestAborted), scores, export.Sessions));
    }

    private static async Task<IResult> LogoutAsync(HttpContext http, AccountStore accounts)
    {
        // Ends only the session this request came with; the account's other sessions go on.
        await accounts.EndSessionAsync(BearerAuth.SessionOf(http), http.RequestAborted);
        return Results.NoContent();
    }

    private static async Task<IResult> LogoutEverywhereAsync(HttpContext http, AccountStore accounts, ILoggerFactory logs)
    {
        AccountRow me = BearerAuth.CallerOf(http);
        // Works by account id, so the session making this request ends too and its token cannot be
        // used again.
        int ended = await accounts.EndSessionsAsync(me.id, http.RequestAborted);
        logs.CreateLogger(typeof(AccountEndpoints)).LogInformation("Account {ProfileId} ended all {Count} of its sessions", me.profile_id, ended);
        return Results.NoContent();
    }

    /// <summary>A caller's text as a log may show it: short, and with no line breaks to forge entries.</summary>
    private static string? Clip(string? text) =>
        text == null ? null : new string((text.Length > 64 ? text[..64] : text).Select(static ch => char.IsControl(ch) ? '?' : ch).ToArray());
}
