/*
 * Serves the account, settings, click and record-sync calls as minimal-API routes over one shared
 * ServerState. Each route is wrapped so that a request is first counted, then may meet a scripted
 * fault, and only then reaches its handler. Handlers never write to the response: they return a
 * JSON object, or null for a request they cannot read, and the wrapper turns that into the reply.
 * A refusal such as a wrong password is an ordinary object and keeps status 200; null becomes a
 * 400.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Corvath.GameServer;

/// <summary>
/// The HTTP API under "/api/". Every answer is a JSON object. Query strings carry passwords, so no address is ever
/// logged with its query.
/// </summary>
public static class ApiEndpoints
{
    public static void Map(WebApplication app, ServerState state)
    {
        // The name given to Endpoint is the key for both the request count and the fault lookup,
        // so it has to match what fills state.Faults.
        app.MapGet("/api/autoregistrations", Endpoint(state, "autoregistrations", ctx => Autoregistrations(ctx, state)));
        app.MapGet("/api/token", Endpoint(state, "token", ctx => Token(ctx, state)));
        app.MapGet("/api/delete", Endpoint(state, "delete", ctx => Delete(ctx, state)));
        app.MapGet("/api/remotesettings", Endpoint(state, "remotesettings", ctx => RemoteSettings(ctx, state)));
        app.MapGet("/api/clickcounter", Endpoint(state, "clickcounter", _ => Answer(new JsonObject { ["TbClickCounter"] = state.ClickTotals() })));
        app.MapPost("/api/sync", Endpoint(state, "sync", ctx => Sync(ctx, state)));
        // Only a test platform's tokens are checked (with its key); the public-key sign-in of the other platform cannot be, so it is refused.
        app.MapPost("/api/login_google", Endpoint(state, "login_google", ctx => PlatformSignIn(ctx, state)));
        app.MapPost("/api/login_apple", Endpoint(state, "login_apple", _ => Refused("platform_signin_unavailable", "status")));
    }

    /// <summary>
    /// Binds the state, name and handler once at mapping time; the returned delegate then runs for
    /// each request.
    /// </summary>
    static RequestDelegate Endpoint(ServerState state, string name, Func<HttpContext, Task<JsonObject?>> handler) =>
        ctx => Run(ctx, state, name, handler);

    static Task<JsonObject?> Answer(JsonObject o) => Task.FromResult<JsonObject?>(o);

    // Counts the request, plays a scripted fault if there is one, then answers with the handler's object (400 for none).
    static async Task Run(HttpContext ctx, ServerState state, string name, Func<HttpContext, Task<JsonObject?>> handler)
    {
        // Counted before the fault check, so requests that hang or fail by script are in the total
        // too.
        state.Requests.AddOrUpdate(name, 1, (_, n) => n + 1);
        if (state.Faults.TryGetValue(name, out var fault))
        {
            if (fault.Hang)
            {
                // Holds the request open until the client gives up; the abort is the only way out,
                // and its exception is swallowed because it is the expected end.
                try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
                catch (OperationCanceledException) { }
                return;
            }
            ctx.Response.StatusCode = fault.Status;
            // A fault with a body replaces the whole answer, whatever its status, and the handler
            // does not run.
            if (fault.Body != null)
            {
                ctx.Response.ContentType = "application/json";
                await ctx.Response.WriteAsync(fault.Body, Encoding.UTF8);
                return;
            }
            // Without a body, a status such as 503 ends here with an empty reply, while 200 falls
            // through to the handler and gives the normal answer.
            if (fault.Status != 200) return;
        }
        var answer = await handler(ctx);
        if (answer == null)
        {
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            answer = new JsonObject { ["state"] = "error", ["message"] = "bad_request" };
        }
        ctx.Response.ContentType = "application/json";
        await ctx.Response.WriteAsync(answer.ToJsonString(), Encoding.UTF8);
    }

    /// <summary>
    /// The platform sign-in answers carry their outcome under "status" and the others under
    /// "state", hence the choice of member name.
    /// </summary>
    static Task<JsonObject?> Refused(string message, string stateMember = "state") =>
        Task.FromResult<JsonObject?>(new JsonObject { [stateMember] = "error", ["message"] = message });

    /// <summary>
    /// NumberStyles.None takes digits only: "12" passes, while a missing value, "-1", " 5" or a
    /// number beyond int range fails, and the callers then return null for a 400.
    /// </summary>
    static bool GameId(HttpContext ctx, out int id) =>
        int.TryParse(ctx.Request.Query["game_id"].ToString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id);

    static Task<JsonObject?> Autoregistrations(HttpContext ctx, ServerState state)
    {
        if (!GameId(ctx, out _)) return Task.FromResult<JsonObject?>(null);
        // The device description is not kept: nothing here needs it.
        var (id, password, token, name) = state.CreateAccount(ctx.Request.Query["name"].ToString());
        return Task.FromResult<JsonObject?>(new JsonObject
        {
            ["user"] = new JsonObject { ["id"] = id, ["password"] = password, ["token"] = token, ["name"] = name },
        });
    }

    static Task<JsonObject?> Token(HttpContext ctx, ServerState state)
    {
        string uid = ctx.Request.Query["uid"].ToString(), password = ctx.Request.Query["password"].ToString();
        if (!state.CheckPassword(uid, password)) return Refused("wrong_credentials");
        return Task.FromResult<JsonObject?>(new JsonObject { ["state"] = "ok", ["token"] = state.IssueToken(uid) });
    }

    static Task<JsonObject?> Delete(HttpContext ctx, ServerState state)
    {
        string uid = ctx.Request.Query["uid"].ToString(), password = ctx.Request.Query["password"].ToString();
        if (!state.Delete(uid, password)) return Refused("wrong_credentials");
        return Task.FromResult<JsonObject?>(new JsonObject { ["state"] = "ok" });
    }

    static Task<JsonObject?> RemoteSettings(HttpContext ctx, ServerState state)
    {
        if (!GameId(ctx, out _)) return Task.FromResult<JsonObject?>(null);
        return Task.FromResult<JsonObject?>(new JsonObject { ["state"] = "ok", ["data"] = state.RemoteSettings() });
    }

    static async Task<IFormCollection?> Form(HttpContext ctx)
    {
        // ReadFormAsync throws on a body that is not a form, so the content type is checked first;
        // a malformed form also ends as null, and so as a 400.
        if (!ctx.Request.HasFormContentType) return null;
        try { return await ctx.Request.ReadFormAsync(ctx.RequestAborted); }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException) { return null; }
    }

    static async Task<JsonObject?> PlatformSignIn(HttpContext ctx, ServerState state)
    {
        var form = await Form(ctx);
        if (form == null) return null;
        var account = state.SignInWithPlatform(form["tpid"].ToString(), form["token"].ToString(), ctx.Request.Query["name"].ToString());
        // No account means a refusal with status 200, unlike the unreadable form above, which
        // gives a 400.
        if (account is not { } a) return new JsonObject { ["status"] = "error", ["message"] = "platform_signin_refused" };
        return new JsonObject { ["status"] = "ok", ["user"] = new JsonObject { ["id"] = a.id, ["name"] = a.name, ["password"] = a.password } };
    }

    // An uploaded record is united with the stored copy by the rules its keys carry, and the account's other installations are told.
    static async Task<JsonObject?> Sync(HttpContext ctx, ServerState state)
    {
        var form = await Form(ctx);
        if (form == null) return null;
        string uid = form["uid"].ToString(), password = form["password"].ToString();
        // Checked before the password so that an unknown account gets its own message rather than
        // "wrong_credentials".
        if (!state.HasAccount(uid)) return new JsonObject { ["state"] = "error", ["message"] = "account_not_found" };
        if (!state.CheckPassword(uid, password)) return new JsonObject { ["state"] = "error", ["message"] = "wrong_credentials" };
        // Clicks are added once the password is accepted and before the record is looked at, so
        // they count even when the record is then refused.
        state.AddClicks(form["TbClickCounter"].ToString());
        string record = form["record"].ToString();
        if (record.Length > ServerState.MaxRecordLength) return new JsonObject { ["state"] = "error", ["message"] = "record_too_large" };
        // An empty or absent record skips the merge, so a client can fetch the stored copy without
        // uploading one.
        if (record.Length > 0 && !state.MergeRecord(uid, record))
            return new JsonObject { ["state"] = "error", ["message"] = "record_unreadable" };
        // Read after the merge, so the client receives the united record and not just what it
        // sent.
        return new JsonObject { ["state"] = "ok", ["name"] = state.NameOf(uid) ?? "", ["record"] = state.Record(uid) };
    }
}
