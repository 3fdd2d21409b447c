/*
 * Exercises the local game server from outside: its account file, its password hashing, and the
 * runtime websocket that connects to its channels socket. The storage tests start a server on a
 * temporary file and look at what is left there. The websocket tests reset the shared world, build
 * a socket on TbServer.network and let Until drain that queue, so that the callbacks noted by
 * Events get to run. Look at the noted events after awaiting Until, not straight after Connect or
 * Close.
 */
using Corvath.GameServer;
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

/// <summary>The local game server's own promises, and the runtime websocket behind the channels socket.</summary>
public class GameServerTests
{
    /// <summary>
    /// Composes a path and creates nothing; the GUID keeps tests that run side by side out of each
    /// other's file.
    /// </summary>
    static string TempFile() => Path.Combine(Path.GetTempPath(), "corvath-tests", "gameserver-" + Guid.NewGuid().ToString("N") + ".json");

    [Fact]
    public async Task Accounts_outlive_a_restart_in_the_data_file_which_holds_no_password()
    {
        string file = TempFile();
        try
        {
            string id, password;
            await using (var server = await LocalGameServer.StartAsync(new GameServerOptions { DataFile = file }))
            {
                (id, password, _, _) = server.State.CreateAccount("Ann");
                var other = server.State.CreateAccount("Ann");
                server.State.SetRecord(id, "record-form");
                // Read while the server is still running, so the accounts must already be on disk
                // when the calls above return, not first at shutdown.
                string text = File.ReadAllText(file);
                Assert.DoesNotContain(password, text);
                Assert.DoesNotContain(other.password, text);
                // Same name, different salts and hashes.
                Assert.Equal(2, System.Text.RegularExpressions.Regex.Matches(text, "\"salt\"").Count);
            }
            // The first server has been disposed, so what this one knows of the account can have
            // come from the file alone.
            await using (var server = await LocalGameServer.StartAsync(new GameServerOptions { DataFile = file }))
            {
                Assert.True(server.State.CheckPassword(id, password));
                Assert.False(server.State.CheckPassword(id, password + "x"));
                Assert.Equal("Ann", server.State.NameOf(id));
                Assert.Equal("record-form", server.State.Record(id));
            }
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public async Task A_data_file_that_does_not_read_stops_the_start_and_stays_as_it_was()
    {
        string file = TempFile();
        // WriteAllText does not create a missing directory, and TempFile only made up the path.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"accounts\":[{\"id\":\"a\"");
        try
        {
            await Assert.ThrowsAsync<InvalidDataException>(() => LocalGameServer.StartAsync(new GameServerOptions { DataFile = file }));
            // A start that wrote an empty store over the file would destroy whatever could still
            // be recovered from it.
            Assert.Equal("{\"accounts\":[{\"id\":\"a\"", File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Stored_passwords_are_salted_slow_hashes()
    {
        var a = PasswordHash.Make("same");
        var b = PasswordHash.Make("same");
        Assert.NotEqual(a.Salt, b.Salt);
        Assert.NotEqual(a.Hash, b.Hash);
        Assert.Equal(PasswordHash.DefaultIterations, a.Iterations);
        // Verify gets the password and this one value, so the salt and the iteration count have to
        // be kept together with the hash.
        Assert.True(PasswordHash.Verify("same", a));
        Assert.False(PasswordHash.Verify("Same", a));
    }

    sealed class Events
    {
        /// <summary>
        /// A plain list without a lock: it relies on the callbacks running inside the Drain that
        /// Until calls, in the test's own flow.
        /// </summary>
        public readonly List<string> Seen = new();
        public WebsocketConfig For(Uri address) => new()
        {
            Address = address,
            OnOpen = _ => Seen.Add("open"),
            OnClose = (_, code, reason) => Seen.Add("close " + code + " " + reason),
            OnError = (_, text) => Seen.Add("error " + text),
            OnMessage = (_, text) => Seen.Add("message " + text),
        };
    }

    /// <summary>
    /// Tests the condition before waiting, so one that already holds returns at once. The 20
    /// seconds limit each single wait for a post, not the whole loop; a network that stays silent
    /// ends the test with a TimeoutException.
    /// </summary>
    static async Task Until(Func<bool> condition)
    {
        while (!condition())
        {
            await TbServer.network.WhenPosted().WaitAsync(TimeSpan.FromSeconds(20));
            TbServer.network.Drain();
        }
    }

    [Theory]
    [InlineData(true, 1000, "bye")]
    [InlineData(false, 1000, "")]
    public async Task The_websocket_closes_with_the_code_and_reason_given_else_normally(bool withCode, int expectedCode, string expectedReason)
    {
        TestWorld.ResetAll();
        await using var server = await LocalGameServer.StartAsync(new GameServerOptions { HashIterations = 1000 });
        var (_, _, token, _) = server.State.CreateAccount("A");
        var events = new Events();
        var ws = new HttpWebsocketFactory(TbServer.network).Build(events.For(new Uri("ws://" + server.Host + "/socket/websocket?token=" + token)));
        ws.Connect();
        await Until(() => events.Seen.Contains("open"));

        // Close(1000, "bye") must reach the server as that pair, and Close() without arguments as
        // 1000 with an empty reason.
        if (withCode) ws.Close(1000, "bye");
        else ws.Close();
        // The first entry is "open", so a second one means that the close has been reported.
        await Until(() => events.Seen.Count > 1);

        Assert.Equal((expectedCode, expectedReason), server.Channels.LastClientClose);
        // On the client's side the code is fixed, while the text after it is left open.
        Assert.StartsWith("close 1000", events.Seen[1]);
    }

    [Fact]
    public async Task A_refused_upgrade_names_its_status_in_the_error_text_and_the_token_stays_out_of_it()
    {
        TestWorld.ResetAll();
        await using var server = await LocalGameServer.StartAsync(new GameServerOptions { HashIterations = 1000 });
        var events = new Events();
        // This server has issued no token, so the one in the query cannot match. It is part of the
        // address, and an error text that quoted the address would give it away.
        var ws = new HttpWebsocketFactory(TbServer.network).Build(events.For(new Uri("ws://" + server.Host + "/socket/websocket?token=secret-token-1")));
        ws.Connect();
        await Until(() => events.Seen.Count > 0);

        // One refusal makes one event: an error, with neither an open nor a close beside it.
        Assert.Single(events.Seen);
        Assert.StartsWith("error ", events.Seen[0]);
        Assert.Contains("403", events.Seen[0]);
        Assert.DoesNotContain("secret-token-1", events.Seen[0]);
        Assert.Equal(0, server.Channels.Connected);
    }
}
