using Ixen.Game.Shared;
using Quarn.Client.Core.Sfx;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Structs;
using Quarn.Testing;
using Quarn.Client.Core;
using Quarn.Client.WorldView.Fixtures;

namespace Quarn.Client.WorldView.Characters;

[Collection(LibraryState.Name)]
public sealed class FootstepTests : IDisposable
{
    private const ushort Warrior = 768;
    private const ushort Grass = 4096;

    private readonly LookWorld _w = new();
    private readonly SfxController _sfx;
    private readonly SfxClip _grass;

    public FootstepTests()
    {
        _w.Textures.Add(_w.Textures.Still("class-warrior"));
        _w.Fixture.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        _w.Fixture.Define("""{"class": "ground", "Type": 4096, "Name": "Grass", "Sfx": "grass"}""");
        for (int x = 0; x < 12; x++)
        {
            _w.Fixture.Map.Tiles[new Int2(x, 0)] = new Tile(Grass, 0, 0, 0);
        }
        // Long and unlimited, so every step is still playing when the test counts them.
        _grass = new SfxClip
        {
            Label = "grass",
            Clips = [_w.Fixture.Runtime.Audio.LoadClip("grass", SilentWav.Of(30), "wav")],
            MaxConcurrent = 20,
        };
        OwnContext.Get().Presentation.SfxLibrary = new OneClip(_grass);
        OwnContext.Get().Presentation.SfxVolumes = new FullVolume();
        _sfx = _w.Fixture.Runtime.Scene.CreateObject("sfx").Add<SfxController>();
        _sfx.SourceCount = 20;
    }

    public void Dispose()
    {
        OwnContext.Get().Presentation.SfxLibrary = null;
        OwnContext.Get().Presentation.SfxVolumes = null;
        _w.Dispose();
    }

    private float[] Steps()
    {
        var volumes = new List<float>();
        for (int i = 0; i < _sfx.SourceCount; i++)
        {
            var player = _sfx.GetPlayer(i);
            if (player.SfxClip == _grass)
            {
                volumes.Add(player.VolumeScalar);
            }
        }
        return [.. volumes];
    }

    [Fact]
    public void A_character_walking_on_grass_steps_at_once_then_every_sixteen_tenths_but_not_when_it_appears()
    {
        // Far from where a fresh object stands, so a first step from there would be heard.
        _w.Spawn<Character>(5, Warrior, x: 3.5f, y: 0.5f);
        for (int i = 0; i < 5; i++)
        {
            _w.Fixture.Frame();
        }
        Assert.Empty(Steps());

        // Four tiles in eight steps of half a tile: one step on setting off, then one per 1.6 tiles walked.
        for (int i = 1; i <= 8; i++)
        {
            float x = 3.5f + (i * 0.5f);
            _w.Records(5, () => _w.Fixture.Deliver(new PositionData(new Vec2(x, 0.5f), stopped: false)));
            for (int f = 0; f < 3; f++)
            {
                _w.Fixture.Frame(1 / 60f);
            }
        }
        for (int f = 0; f < 10; f++)
        {
            _w.Fixture.Frame(1 / 60f);
        }
        // Another player's character is heard at half the volume of the player's own.
        Assert.Equal([0.5f, 0.5f, 0.5f], Steps());
    }

    [Fact]
    public void Walking_characters_with_footsteps_and_chat_bubbles_allocate_nothing_per_step_and_frame_once_warm()
    {
        var handler = _w.Fixture.Handler;
        var steps = new SfxClip
        {
            Label = "grass",
            Clips = [_w.Fixture.Runtime.Audio.LoadClip("short-grass", SilentWav.Of(0.5), "wav")],
            MaxConcurrent = 20,
        };
        OwnContext.Get().Presentation.SfxLibrary = new OneClip(steps);
        for (int x = 0; x < 40; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                _w.Fixture.Map.Tiles[new Int2(x, y)] = new Tile(Grass, 0, 0, 0);
            }
        }
        var walkers = new Character[10];
        for (uint id = 1; id <= walkers.Length; id++)
        {
            walkers[id - 1] = _w.Spawn<Character>(id, Warrior, x: 1, y: id - 0.5f);
            walkers[id - 1].ShowChatBubble("hi", 1e9f);
        }
        _w.Control(1);
        // From here on the world's own steps and attacks and silent displays: nothing records.
        var services = _w.Fixture.Services;
        services.Steps = new Life.WorldSteps(_w.World);
        services.Attacks = _w.World.AttackSystem;
        services.Ui = NullWorldServices.Instance;
        services.Sound = NullWorldServices.Instance;
        services.Effects = NullWorldServices.Instance;
        services.MapView = NullWorldServices.Instance;
        services.Input = NullWorldServices.Instance;
        services.Outgoing = null;
        float along = 1;
        void Step()
        {
            along = along > 30 ? 1 : along + 0.4f;
            _w.World.NetworkTimeUpdate();
            _w.World.NetworkUpdate();
            handler.HandleWorld(1);
            for (uint id = 2; id <= walkers.Length; id++)
            {
                handler.HandleEntity(id);
                var position = new PositionData(new Vec2(along, id - 0.5f), stopped: false);
                handler.Deliver(ref position);
            }
            handler.PostHandle();
            _w.World.NetworkLateUpdate();
            for (int f = 0; f < 3; f++)
            {
                _w.Fixture.Frame(1 / 60f);
            }
        }
        for (int i = 0; i < 150; i++)
        {
            Step();
        }
        // Counted twice over: a step's own allocation shows in both rounds, the runtime's one-off work on this thread
        // (code tiering up while other tests run beside) in one at most.
        long allocated = long.MaxValue;
        for (int round = 0; round < 2 && allocated > 0; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 80; i++)
            {
                Step();
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        Assert.Equal(0, allocated);
        // The steps did sound: each lasts half a second, and a walker steps every four network steps.
        Assert.InRange(_sfx.PlayingCount(steps), 1, _sfx.SourceCount);
    }

    private sealed class OneClip(SfxClip clip) : ISfxLibrary
    {
        public SfxClip? Get(string name) => name == clip.Label ? clip : null;
    }

    private sealed class FullVolume : ISfxVolumeSettings
    {
        public int MasterVolume => 100;

        public int SfxVolume => 100;
    }
}
