/*
 * Starts the service binary as a child process, plays on it over HTTP and a game connection, kills
 * it and starts it again on the same folders to see what was kept. The constructor builds a
 * temporary root with a state folder and an altered copy of the content, and Dispose deletes it.
 * Within a test only the token and ids are carried from one run to the next, so whatever else a
 * later run knows must come from the state folder. Child covers one run of the process, and
 * EnterAsync brings a character slot from a granted connection to a character under control.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Account;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Api.Model.Hello;
using Quarn.DevService.Game;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Testing;

namespace Quarn.DevService.Tests.Game;

/// <summary>
/// The standalone service in a child process, killed with SIGKILL while a character plays: what the store holds
/// after a restart on the same state is what the server had saved, and a death it had told the client of stays.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content-data");
    /// <summary>
    /// The GUID gives each test its own root, since xUnit builds a new instance per test; without
    /// it one test's accounts and characters would turn up in another's state.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-crash-" + Guid.NewGuid().ToString("N"));
    private readonly string _state;
    private readonly string _data;

    public CrashTests()
    {
        _state = Directory.CreateDirectory(Path.Combine(_root, "state")).FullName;
        _data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        // The content is copied because enemies.json is rewritten below; the folder next to the
        // test binaries has to stay as it is for other tests.
        foreach (string file in Directory.EnumerateFiles(s_content))
        {
            File.Copy(file, Path.Combine(_data, Path.GetFileName(file)));
        }

        // Every enemy shot kills, so that a death comes soon after the character walks up to one.
        string enemies = Path.Combine(_data, "enemies.json");
        JsonNode root = JsonNode.Parse(File.ReadAllText(enemies))!;
        // The document is an object whose values are arrays of entries; an entry without "Attacks"
        // yields an empty list and is passed over.
        foreach (JsonNode? attack in root.AsObject().SelectMany(p => p.Value!.AsArray()).SelectMany(e => e?["Attacks"]?.AsArray() ?? []))
        {
            // The single value and both ends of the range are set alike, so no roll between
            // minimum and maximum can come out lower.
            attack!["Damage"] = 5000;
            attack["MinDamage"] = 5000;
            attack["MaxDamage"] = 5000;
        }

        File.WriteAllText(enemies, root.ToJsonString());
    }

    public void Dispose()
    {
        try
        {
            // An IOException here is swallowed, so a folder that cannot be removed does not turn a
            // passed test into a failed one.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_kill_9_loses_at_most_the_save_interval_and_never_brings_the_dead_back()
    {
        // Loaded from the same folder the child gets as --data, so the client reads the world with
        // the definitions the service uses.
        GameContent content = GameContent.Load(_data);
        string token;
        long slotId;
        long characterId;
        // Must stay above 30 s, the least play time the second run accepts; a shorter run could be
        // killed before anything was saved.
        TimeSpan played = TimeSpan.FromSeconds(31.5);

        // First run: a guest's character plays a little longer than one save interval in the hub, then the service dies.
        using (Child child = Child.Start(_state, _data, "Hub"))
        {
            using QuarnApiClient api = child.Api();
            CreateAccountResponse account = Ok(await api.AccountCreateAsync());
            token = account.Token!.Value!;
            api.Token = token;
            slotId = Ok(await api.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor })).Id;
            ushort type = Ok(await api.AccountGetAsync()).UnlockedClasses![0];
            characterId = Ok(await api.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slotId, CharacterType = type, BirthBlessing = 40962 })).Id;

            using TestClient player = await EnterAsync(api, child, content, slotId);
            Stopwatch clock = Stopwatch.StartNew();
            // Nothing else in the test drives the client, so Update is called about every 50 ms
            // for the whole time.
            while (clock.Elapsed < played)
            {
                Thread.Sleep(50);
                player.Update();
            }

            // Checked before the kill, because a connection that had ended by itself would mean
            // the character had not played to the end.
            Assert.True(player.Client.Connected);
            // The kill comes inside the block, before the using declaration disposes the player,
            // so the service dies with the client still connected.
            child.Kill();
        }

        // Second run: the play of the first interval was kept; the character now walks to the wilds' enemies and dies.
        using (Child child = Child.Start(_state, _data, "Wilds"))
        {
            using QuarnApiClient api = child.Api(token);
            GetCharacterResponse saved = Ok(await api.CharacterGetAsync(characterId));
            Assert.Equal(DeathType.None, saved.DeathType);
            // The cast cuts 31.5 to 31, so 30 and 31 pass; 29 would mean that more than the save
            // interval was lost, and 32 that time was counted that was never played.
            Assert.InRange(saved.SecondsPlayed, 30, (long)played.TotalSeconds);

            using TestClient player = await EnterAsync(api, child, content, slotId);
            // 1200 passes of 50 ms give the character at least a minute to find an enemy and die.
            for (int i = 0; i < 1200 && player.Death is null; i++)
            {
                Thread.Sleep(50);
                player.Update();
                // Steering is renewed every tenth pass, about twice a second, because both the
                // character and the enemy move.
                if (i % 10 == 0 && NearestEnemy(player, content) is { } enemy && player.Positions.TryGetValue(player.ControlledId, out Ixen.Game.Shared.Vec2 at))
                {
                    Ixen.Game.Shared.Vec2 way = enemy - at;
                    // Atan2 gives radians between -pi and pi; dividing by the step and rounding
                    // gives the nearest step number, which is negative for half of the directions.
                    int angle = (int)MathF.Round(MathF.Atan2(way.Y, way.X) / Movement.AngleRadStep);
                    // In C# the remainder keeps the sign of the dividend, so the count is added
                    // and the remainder taken again: -1 becomes the count minus 1, while 3 stays
                    // 3. A plain cast of -1 to byte would send 255.
                    player.Push(new MoveData((byte)(((angle % Movement.AngleStepCount) + Movement.AngleStepCount) % Movement.AngleStepCount), 7));
                }
                else if (i % 10 == 0 && NearestEnemy(player, content) is null)
                {
                    // Nothing in view yet: south, where the wilds' first zone lies.
                    player.Push(new MoveData(4, 7));
                }
            }

            // The client has been told of the death: the service dies before the connection ends.
            Assert.NotNull(player.Death);
            child.Kill();
        }

        // Third run: the character is dead and stays so.
        using (Child child = Child.Start(_state, _data, "Wilds"))
        {
            using QuarnApiClient api = child.Api(token);
            Assert.NotEqual(DeathType.None, Ok(await api.CharacterGetAsync(characterId)).DeathType);
            // The hash is asked anew from this run and the rest matches what EnterAsync sends, so
            // the refusal is not owed to a stale data hash.
            ServiceResponse<CreateConnectionResponse> again = await api.ConnectionCreateAsync(
                new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slotId, DataHash = Ok(await api.HelloAsync(new HelloRequest())).Hash ?? 0 });
            Assert.False(again.Successful);
        }
    }

    [Fact]
    public async Task A_merchant_exchange_survives_a_kill_9_right_after_its_answer()
    {
        GameContent content = GameContent.Load(_data);
        // The item type the bag must hold after the restart, in a stack of 4.
        const ushort Gold = 1280;
        // Sent with the merchant's id to say which offer is accepted.
        const byte PotionForGold = 7;
        string token;
        long slotId;

        // First run: a new character walks from the hub's spawn to its merchant, sells a starter potion for gold, and
        // the service dies the moment the client reads the answer.
        using (Child child = Child.Start(_state, _data, "Hub"))
        {
            using QuarnApiClient api = child.Api();
            token = Ok(await api.AccountCreateAsync()).Token!.Value!;
            api.Token = token;
            slotId = Ok(await api.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor })).Id;
            ushort type = Ok(await api.AccountGetAsync()).UnlockedClasses![0];
            Ok(await api.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slotId, CharacterType = type, BirthBlessing = 40962 }));

            using TestClient player = await EnterAsync(api, child, content, slotId);
            // Keeps the offer to a single send; a second one could sell another potion and upset
            // the counts checked after the restart.
            bool asked = false;
            for (int i = 0; i < 1200 && !player.Chat.Contains("[Success] Offer accepted"); i++)
            {
                Thread.Sleep(50);
                player.Update();
                // Until the merchant and both positions are known there is nothing to steer by;
                // once the offer is out, the passes only read what the server sends.
                if (asked || player.Merchants.Count == 0 || !player.Positions.TryGetValue(player.ControlledId, out Ixen.Game.Shared.Vec2 at)
                    || !player.Positions.TryGetValue(player.Merchants.Keys.First(), out Ixen.Game.Shared.Vec2 merchant))
                {
                    continue;
                }

                Ixen.Game.Shared.Vec2 way = merchant - at;
                // Squared lengths are compared, which saves the root: a merchant 1 across and 1
                // down is at 2, under 2.25, and close enough, while one 2 away is at 4 and the
                // walk goes on.
                if (way.SqrMagnitude > 1.5f * 1.5f)
                {
                    int angle = (int)MathF.Round(MathF.Atan2(way.Y, way.X) / Movement.AngleRadStep);
                    player.Push(new MoveData((byte)(((angle % Movement.AngleStepCount) + Movement.AngleStepCount) % Movement.AngleStepCount), 7));
                    continue;
                }

                // The walking moves carry 7 as their second value, this one 0; it is pushed before
                // the offer so that the character does not go on past the merchant.
                player.Push(new MoveData(0, 0));
                player.Push(new AcceptOfferData(player.Merchants.Keys.First(), PotionForGold));
                asked = true;
            }

            Assert.Contains("[Success] Offer accepted", player.Chat);
            child.Kill();
        }

        // Second run: the character enters with the gold and one potion fewer, as the answer said.
        using (Child child = Child.Start(_state, _data, "Hub"))
        {
            using QuarnApiClient api = child.Api(token);
            using TestClient player = await EnterAsync(api, child, content, slotId);
            // Bag and row may arrive after the character is under control, so up to 200 passes of
            // 20 ms are spent waiting for both.
            for (int i = 0; i < 200 && (player.Bag is null || player.Row is null); i++)
            {
                Thread.Sleep(20);
                player.Update();
            }

            // The potion was paid from the consumables row, where the new character carries its potions.
            Assert.NotNull(player.Bag);
            Assert.NotNull(player.Row);
            Model.Structs.Inventory bag = player.Bag.Value;
            Model.Structs.Inventory row = player.Row.Value;
            // The slot is checked by its definition instead of a fixed type number, so the test
            // holds whichever potion the starting class carries.
            ItemDefinition potion = Assert.IsType<ItemDefinition>(content.Definitions.Get(row[0].Type));
            Assert.Equal(Model.Enums.SlotType.Potion, potion.SlotType);
            // One potion was paid, so 2 left means the character began with 3.
            Assert.Equal(2, row[0].Count);
            // ItemValue is compared by type and count together, so the stack must be exactly 4;
            // which slot it landed in does not matter.
            Assert.Contains(Enumerable.Range(0, Model.Structs.Inventory.ItemLength), s => bag[s] == new Model.Structs.ItemValue(Gold, 4));
        }
    }

    /// <summary>
    /// Asks for a key over HTTP, connects to the game port with it and returns once the character
    /// is under control. The caller owns the returned client and disposes it.
    /// </summary>
    private static async Task<TestClient> EnterAsync(QuarnApiClient api, Child child, GameContent content, long slotId)
    {
        long hash = Ok(await api.HelloAsync(new HelloRequest())).Hash ?? 0;
        CreateConnectionResponse granted = Ok(await api.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slotId, DataHash = hash }));
        // Shows that the grant names the game port this child was started with.
        Assert.Equal(child.GamePort, granted.Port);
        TestClient player = TestClient.Connect(content, granted.Port, granted.Key!);
        for (int i = 0; i < 400 && player.ControlledId == 0; i++)
        {
            Thread.Sleep(20);
            player.Update();
            // StartData waits until the map is there, then is repeated every tenth pass, about
            // every 200 ms, until control is given.
            if (player.Map is not null && i % 10 == 0)
            {
                player.Push(new StartData());
            }
        }

        Assert.NotEqual(0u, player.ControlledId);
        return player;
    }

    /// <summary>
    /// Gives the position of the closest living enemy in view, or null when there is none or the
    /// character's own position is not known yet.
    /// </summary>
    private static Ixen.Game.Shared.Vec2? NearestEnemy(TestClient player, GameContent content)
    {
        if (!player.Positions.TryGetValue(player.ControlledId, out Ixen.Game.Shared.Vec2 at))
        {
            return null;
        }

        Ixen.Game.Shared.Vec2? best = null;
        foreach ((uint id, ushort type) in player.Types)
        {
            // The first match is taken without a comparison, as best is still null; later ones
            // must be strictly closer, so a tie keeps the earlier one. Ids in Removed or Dead are
            // skipped, or the walk could head for something already gone.
            if (content.Definitions.Get(type) is EnemyDefinition && !player.Removed.Contains(id) && !player.Dead.Contains(id)
                && player.Positions.TryGetValue(id, out Ixen.Game.Shared.Vec2 position)
                && (best is not { } b || (position - at).SqrMagnitude < (b - at).SqrMagnitude))
            {
                best = position;
            }
        }

        return best;
    }

    /// <summary>
    /// Fails the test with the service's own error text at the call that went wrong, before a
    /// missing object can cause a less clear failure later.
    /// </summary>
    private static T Ok<T>(ServiceResponse<T> response)
    {
        Assert.True(response.Successful, response.Error);
        return response.Object!;
    }

    /// <summary>The service's own binary on free ports, its state and data folders given.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly int _port;

        private Child(Process process, int port, int gamePort)
        {
            _process = process;
            _port = port;
            GamePort = gamePort;
        }

        public int GamePort { get; }

        /// <summary>
        /// Returns only after the child has printed that its game server is up, so callers can
        /// connect at once. Each start picks new ports, and nothing kept between runs may depend on
        /// them.
        /// </summary>
        public static Child Start(string state, string data, string world)
        {
            int port = LoopbackTcp.FreePort();
            int gamePort = LoopbackTcp.FreePort();
            ProcessStartInfo start = new(Path.Combine(AppContext.BaseDirectory, "Quarn.DevService"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (string arg in (string[])["--port", port.ToString(CultureInfo.InvariantCulture), "--game-port", gamePort.ToString(CultureInfo.InvariantCulture),
                "--state", state, "--data", data, "--world", world])
            {
                start.ArgumentList.Add(arg);
            }

            Process process = Process.Start(start)!;
            Child child = new(process, port, gamePort);
            // The result is set on the thread that reads the child's output; asynchronous
            // continuations keep waiting code from running on that thread.
            TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
            // Attached before reading begins, so the ready line cannot slip by. Data is null at
            // the end of the stream, and the comparison with true turns that into no match.
            process.OutputDataReceived += (_, line) =>
            {
                if (line.Data?.Contains("Game server on 127.0.0.1", StringComparison.Ordinal) == true)
                {
                    ready.TrySetResult();
                }
            };
            // The error output is read and dropped; a redirected pipe that nobody reads fills up
            // and would block the child in its next write.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // A child that exits early prints no ready line either, so that case also ends here
            // after the full minute, with the process cleaned up before the throw.
            if (!ready.Task.Wait(TimeSpan.FromSeconds(60)))
            {
                child.Dispose();
                throw new InvalidOperationException("The service did not start");
            }

            return child;
        }

        /// <summary>
        /// Without a token the client can still create an account; the first run then sets the
        /// token it was given.
        /// </summary>
        public QuarnApiClient Api(string? token = null) =>
            new(new ServiceClientOptions("http://127.0.0.1:" + _port.ToString(CultureInfo.InvariantCulture) + "/") { RequestTimeout = TimeSpan.FromSeconds(20) }) { Token = token };

        /// <summary>SIGKILL: no shutdown code of the service runs.</summary>
        public void Kill()
        {
            _process.Kill();
            // The next run opens the same state folder, so the old process should be gone before
            // this returns.
            _process.WaitForExit(10_000);
        }

        public void Dispose()
        {
            // After Kill the process has already exited and only its handle is released; when an
            // assertion failed earlier, this keeps the child from outliving the test.
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(10_000);
            }

            _process.Dispose();
        }
    }
}
