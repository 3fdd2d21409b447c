/*
 * Checks the request and answer layer under TbServer: how answers are parsed and logged, how forms
 * are encoded, when requests give up, and how the device description and server address setting
 * are formed. Parsing, encoding and address tests call their functions directly with literal
 * input. Timeout and delete tests start a local game server through ServerKit, make it fail
 * through its Faults table, and wait with kit.Seconds or kit.Until before reading what the
 * callbacks recorded.
 */
using System.Net;
using Corvath.GameServer;
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class ApiTests
{
    /// <summary>
    /// Success needs both an accepted status and a strictly valid JSON object. A 500 fails but its
    /// body can still be read, whereas an array, a duplicate member, a lone surrogate or a trailing
    /// comma fails and reads as empty. A member that is missing, null or an array reads as ""
    /// without turning a good answer into a failure.
    /// </summary>
    [Theory]
    // body, status, path read, expected text, success
    [InlineData("{\"user\":{\"id\":\"u7\"}}", 200, "user.password", "", true)]
    [InlineData("{\"user\":{\"id\":\"u7\"}}", 200, "user.id", "u7", true)]
    [InlineData("{\"state\":null}", 200, "state", "", true)]
    [InlineData("{\"n\":5,\"b\":false}", 200, "n", "5", true)]
    [InlineData("{\"n\":5,\"b\":false}", 200, "b", "false", true)]
    [InlineData("{\"user\":[1]}", 200, "user", "", true)]
    [InlineData("{\"state\":\"ok\"}", 304, "state", "ok", true)]
    [InlineData("{\"state\":\"ok\"}", 500, "state", "ok", false)]
    [InlineData("[\"ok\"]", 200, "state", "", false)]
    [InlineData("<html>", 200, "state", "", false)]
    [InlineData("", 200, "state", "", false)]
    [InlineData("{\"state\":\"ok\",\"state\":\"no\"}", 200, "state", "", false)]
    [InlineData("{\"state\":\"\\ud800\"}", 200, "state", "", false)]
    [InlineData("{\"state\":\"ok\",}", 200, "state", "", false)]
    public void Answers_are_read_strictly_and_missing_members_read_empty(string body, int status, string path, string expected, bool success)
    {
        var answer = GameServerApi.Read((HttpStatusCode)status, "reason", body, "tag");
        Assert.Equal(success, answer.Success);
        Assert.Equal(expected, answer.Text(path));
        Assert.Equal("tag", answer.Tag);
    }

    [Fact]
    public void A_state_of_OK_in_another_case_is_not_ok_and_logs_leave_secrets_out()
    {
        // The state comparison is case-sensitive, so "OK" in the body does not pass as "ok" even
        // with HTTP 200. The name is there to show that the log line drops the token and password
        // but keeps other members.
        var answer = GameServerApi.Read(HttpStatusCode.OK, "OK", "{\"state\":\"OK\",\"token\":\"t-123\",\"user\":{\"password\":\"p-456\",\"name\":\"Ann\"}}", "");
        Assert.NotEqual("ok", answer.Text("state"));
        string line = answer.ForLog();
        Assert.DoesNotContain("t-123", line);
        Assert.DoesNotContain("p-456", line);
        Assert.Contains("Ann", line);
    }

    [Fact]
    public void Forms_go_url_encoded_unless_a_value_is_longer_than_256_characters()
    {
        // The limit is inclusive: a value of 256 characters still goes url-encoded, and one of 257
        // switches the whole form to multipart.
        var small = GameServerApi.FormContent(new KeyValuePair<string, string>[] { new("uid", "u"), new("record", new string('r', 256)) });
        var large = GameServerApi.FormContent(new KeyValuePair<string, string>[] { new("uid", "u"), new("record", new string('r', 257)) });
        Assert.Equal("application/x-www-form-urlencoded", small.Headers.ContentType?.MediaType);
        Assert.Equal("multipart/form-data", large.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Requests_that_time_out_report_failure_at_their_deadline()
    {
        await using var kit = await ServerKit.StartAsync();
        // A hanging fault means that no answer arrives, so the callbacks can only be triggered by
        // the deadlines of the client.
        kit.State.Faults["delete"] = new Fault { Hang = true };
        kit.State.Faults["sync"] = new Fault { Hang = true };
        (bool ok, string message)? deleted = null;
        bool? synced = null;

        TbServer.DeleteAccount("u1", "pw", (ok, message) => deleted = (ok, message));
        TbServer.syncRecord(TbServer.SAVE, "u1", "pw", true, false, ok => synced = ok);
        // The clock passes 2.9, 3.1 and 5.1 seconds. The delete reports between the first two,
        // while the sync is still pending at 3.1 and has failed by 5.1, so the two requests have
        // different deadlines.
        kit.Seconds(2.9);
        Assert.Null(deleted);
        kit.Seconds(0.2);
        Assert.Equal((false, ""), deleted);
        Assert.Null(synced);
        kit.Seconds(2);
        Assert.False(synced);
    }

    [Fact]
    public async Task Delete_reports_the_servers_answer()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.AddAccount("u1", "pw", "A");
        var results = new List<(bool, string)>();

        TbServer.DeleteAccount("u1", "not-it", (ok, m) => results.Add((ok, m)));
        // Each request waits for the previous result, which keeps the list in call order for the
        // comparison at the end.
        await kit.Until(() => results.Count == 1);
        TbServer.DeleteAccount("u1", "pw", (ok, m) => results.Add((ok, m)));
        await kit.Until(() => results.Count == 2);
        // With a failing status the message is the HTTP reason phrase, "Service Unavailable",
        // instead of a state taken from the body.
        kit.State.Faults["delete"] = new Fault { Status = 503 };
        TbServer.DeleteAccount("u1", "pw", (ok, m) => results.Add((ok, m)));
        await kit.Until(() => results.Count == 3);

        Assert.Equal(new[] { (false, "wrong_credentials"), (true, "ok"), (false, "Service Unavailable") }, results);
        Assert.False(kit.State.HasAccount("u1"));
    }

    [Fact]
    public void The_device_description_keeps_its_format_without_the_device_name()
    {
        TestWorld.BootServices();
        string meta = TbServer.getDeviceMeta();
        // Splitting on commas and cutting at the first colon works only while no value contains a
        // comma; a stray one would break the key list or throw on a part without a colon.
        var keys = meta.Split(',').Select(p => p[..p.IndexOf(':')]).ToArray();
        Assert.Equal(new[] { "udid", "model", "platform", "name", "type", "id", "productName" }, keys);
        // The name key keeps its place with an empty value, so the format stays the same without
        // revealing the device name.
        Assert.Contains(",name:,", meta);
        Assert.Equal(meta, TbServer.getDeviceMeta());
    }

    [Fact]
    public void The_server_address_setting_takes_a_host_or_an_http_address_and_nothing_else()
    {
        // A bare host gets the secure pair https and wss. An explicit http address selects ws
        // instead, and its trailing slash is dropped.
        Assert.True(ServerSettings.TryParse("games.example:443", out var a));
        Assert.Equal(new ServerSettings.Address("https", "wss", "games.example:443"), a);
        Assert.True(ServerSettings.TryParse("http://127.0.0.1:5080/", out a));
        Assert.Equal(new ServerSettings.Address("http", "ws", "127.0.0.1:5080"), a);
        // Rejected in turn: another scheme, a path, user info, a query, a missing host and a
        // space.
        foreach (var bad in new[] { "ftp://x", "http://x/api", "http://u:p@x", "x?y=1", "http://", "a b" })
            Assert.False(ServerSettings.TryParse(bad, out _), bad);
    }
}
