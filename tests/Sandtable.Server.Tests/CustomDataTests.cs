/*
 * Tests the key-value data a player uploads, over HTTP and on both stores: merging, ownership,
 * refusal of bad or large bodies, the key limit and exact storage of text. Each test signs up an
 * account, usually stores a known starting set, sends the upload in question and reads everything
 * back. The rule running through it is that an upload is taken whole or not at all, and that
 * values are strings.
 */
using System.Net;
using System.Text;

namespace Sandtable.Server.Tests;

public sealed class CustomDataTests
{
    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task An_upload_overwrites_the_given_keys_and_keeps_the_others(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.SignUpAsync("lang");
        await server.PutDataAsync(token, new { version = "40", coin = "100", name = "Lang" });
        // Sent directly rather than through PutDataAsync because the answer itself is checked: it
        // must carry the whole merged set, not just the two keys sent.
        HttpResponseMessage put = await server.SendAsync(HttpMethod.Put, "/v1/me/data", token, new { data = new { version = "41", gem = "7" } });
        var merged = (await TestServer.Json(put)).GetProperty("customData");
        Assert.Equal("41", merged.GetProperty("version").GetString());
        Assert.Equal("100", merged.GetProperty("coin").GetString());
        Assert.Equal("7", merged.GetProperty("gem").GetString());
        // Comparing the full dictionary also catches keys that were lost or added; the order of
        // entries does not matter.
        Assert.Equal(new Dictionary<string, string> { ["version"] = "41", ["coin"] = "100", ["name"] = "Lang", ["gem"] = "7" }, await server.MyDataAsync(token));
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task An_account_writes_only_its_own_data(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string mine = await server.SignUpAsync("lang");
        string theirs = await server.SignUpAsync("feng");
        // The other account holds a value first, so a write that went astray would show as a
        // changed coin.
        await server.PutDataAsync(theirs, new { coin = "9" });
        // There is no route that names another account for writing; a profile id in the body is just a key.
        await server.PutDataAsync(mine, new { coin = "1", profileId = "feng" });
        Assert.Equal("9", (await server.MyDataAsync(theirs))["coin"]);
        Assert.False((await server.MyDataAsync(theirs)).ContainsKey("profileId"));
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Put, "/v1/accounts/feng/data", mine, new { data = new { coin = "2" } }), HttpStatusCode.NotFound);
        Assert.Equal("9", (await server.MyDataAsync(theirs))["coin"]);
    }

    /// <summary>
    /// Bodies are raw strings, since serialising an object could not produce cut-off JSON. Eight
    /// bodies for two stores give sixteen cases.
    /// </summary>
    public static TheoryData<Store, string, HttpStatusCode> RefusedUploads()
    {
        var data = new TheoryData<Store, string, HttpStatusCode>();
        foreach (Store store in new[] { Store.Sqlite, Store.Postgres })
        {
            // The first six are refused for their form: a key with SQL characters, an empty key, a
            // number or null where a string belongs, cut-off JSON, and a missing data object.
            data.Add(store, "{\"data\":{\"rankScore'; DROP TABLE custom_data;--\":\"1\"}}", HttpStatusCode.BadRequest);
            data.Add(store, "{\"data\":{\"\":\"1\"}}", HttpStatusCode.BadRequest);
            data.Add(store, "{\"data\":{\"coin\":5}}", HttpStatusCode.BadRequest);
            data.Add(store, "{\"data\":{\"coin\":null}}", HttpStatusCode.BadRequest);
            data.Add(store, "{\"data\":", HttpStatusCode.BadRequest);
            data.Add(store, "{}", HttpStatusCode.BadRequest);
            // These two are well-formed JSON and fail for size alone, so they must give 413 rather
            // than 400.
            data.Add(store, "{\"data\":{\"soldiers\":\"" + new string('x', 40_000) + "\"}}", HttpStatusCode.RequestEntityTooLarge);
            data.Add(store, "{\"data\":{\"soldiers\":\"" + new string('x', 70_000) + "\"}}", HttpStatusCode.RequestEntityTooLarge);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(RefusedUploads))]
    public async Task A_bad_or_oversized_upload_is_refused_and_changes_nothing(Store store, string body, HttpStatusCode status)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.SignUpAsync("lang");
        // Both keys also appear in refused bodies, so a partly applied upload would overwrite a
        // value here. The soldiers value is JSON text kept as an ordinary string.
        await server.PutDataAsync(token, new { coin = "100", soldiers = "{\"list\":[]}" });
        var content = new StringContent(body, Encoding.UTF8, "application/json");
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Put, "/v1/me/data", token, content), status);
        Assert.Equal(new Dictionary<string, string> { ["coin"] = "100", ["soldiers"] = "{\"list\":[]}" }, await server.MyDataAsync(token));
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Too_many_keys_over_several_uploads_are_refused_whole(Store store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string> { ["Sandtable:MaxCustomDataKeys"] = "3" });
        string token = await server.SignUpAsync("lang");
        await server.PutDataAsync(token, new { a = "1", b = "2" });
        // The upload has only three keys, but merged with the stored a and b it would make four:
        // a, b, c and d. The limit therefore applies to the merged set.
        await TestServer.AssertProblem(await server.SendAsync(HttpMethod.Put, "/v1/me/data", token, new { data = new { b = "3", c = "4", d = "5" } }), HttpStatusCode.RequestEntityTooLarge);
        // b was an existing key and could have been updated by itself; that it is still "2" shows
        // the upload was refused as a whole.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, await server.MyDataAsync(token));
        // This one leaves a, b and c, exactly three, which is still within the limit.
        await server.PutDataAsync(token, new { b = "3", c = "4" });
    }

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task A_value_with_quotes_and_sql_is_kept_as_text(Store store)
    {
        await using var server = await TestServer.StartAsync(store);
        string token = await server.SignUpAsync("lang");
        // Mixes both kinds of quote, an SQL comment mark, non-ASCII letters and a line break, all
        // of which must come back unchanged.
        const string nasty = "Robert'); DROP TABLE accounts; -- \"名字\"\n";
        await server.PutDataAsync(token, new { name = nasty });
        Assert.Equal(nasty, (await server.MyDataAsync(token))["name"]);
        // A further sign-up needs the accounts table, so it would fail if the text had been run as
        // SQL.
        await server.SignUpAsync("feng");
    }
}
