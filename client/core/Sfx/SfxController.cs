using System.Numerics;
using Quarn.Engine.Audio;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Sfx;

/// <summary>
/// Plays short effects on a fixed set of audio sources: a random variant per playback, a limit on copies of one
/// effect (a looping one moves to the nearer emitter instead), silence past 35 units from the listener, and the
/// master and effects volume options applied after every frame. A new effect is dropped, not queued, when every
/// source is busy. The latest controller made is <see cref="Instance"/>.
/// </summary>
public sealed class SfxController : Behavior
{
    /// <summary>Emitters farther than this from the listener are not heard.</summary>
    public const float MaxDistance = 35f;

    private const float MaxDistanceSquared = MaxDistance * MaxDistance;
    private const float NoPositionSquared = 1e-10f;


    private readonly Stack<int> _availableSources = new();
    private readonly Dictionary<SfxClip, List<int>> _sfxMap = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<int>> _listCache = new();
    private SfxPlayer[] _players = [];
    private ISfxVolumeSettings _volumes = null!;

    /// <summary>The registered controller while it exists.</summary>
    public static SfxController? Instance => ClientContext.Current.Presentation.SfxController is { IsDestroyed: false } live ? live : null;

    /// <summary>
    /// Where <see cref="Play(string, Vector2, float)"/> finds effects: the one set here, else the loaded sound
    /// library (none until the libraries are loaded). 
    /// </summary>
    public static ISfxLibrary? Library => ClientContext.Current.Presentation.SfxLibrary ?? Libraries.Library.Sfx;

    /// <summary>The volume settings new controllers take; none means the player's options.</summary>
    public static ISfxVolumeSettings? DefaultVolumeSettings => ClientContext.Current.Presentation.SfxVolumes;

    /// <summary>The hearing point; the world origin when not set.</summary>
    public SceneObject? Listener { get; set; }

    /// <summary>Sources made on first use; a change after that has no effect.</summary>
    public int SourceCount { get; set; } = 10;

    public float UnitsPerFalloff { get; set; } = 1f;

    /// <summary>Master × effects volume, each option taken as a fraction of 100.</summary>
    public float OptionsVolume => Math.Clamp(_volumes.MasterVolume, 0, 100) / 100f * (Math.Clamp(_volumes.SfxVolume, 0, 100) / 100f);

    public int FreeSourceCount => _availableSources.Count;

    /// <summary>The state of one source, for tests and debugging.</summary>
    public SfxPlayer GetPlayer(int index) => _players[index];

    /// <summary>How many sources play the clip now.</summary>
    public int PlayingCount(SfxClip clip) => _sfxMap.TryGetValue(clip, out var list) ? list.Count : 0;

    protected override void OnCreated()
    {
        ClientContext.Current.Presentation.SfxController = this;
        _volumes = DefaultVolumeSettings ?? new OptionSfxVolumes();
    }

    protected override void OnDestroyed()
    {
        var presentation = ClientContext.Current.Presentation;
        if (presentation.SfxController == this)
        {
            presentation.SfxController = null;
        }
    }

    /// <summary>Plays an effect by its library name; <see cref="SfxPlayId.Failed"/> when there is no such effect.</summary>
    public SfxPlayId Play(string name, Vector2 origin, float volumeScalar = 1f)
    {
        var clip = string.IsNullOrEmpty(name) ? null : Library?.Get(name);
        return Play(clip, origin, volumeScalar);
    }

    /// <summary>
    /// Plays an effect heard from <paramref name="origin"/> ((0, 0) for a sound without a place). Failed when the
    /// clip is missing or empty, no source is free, the emitter is out of hearing or the clip is at its limit.
    /// </summary>
    public SfxPlayId Play(SfxClip? clip, Vector2 origin, float volumeScalar = 1f)
    {
        EnsureSources();
        if (clip == null || clip.Clips.Length == 0 || _availableSources.Count == 0)
        {
            return SfxPlayId.Failed;
        }
        bool placed = HasPosition(origin);
        if (clip.Falloff && placed && Vector2.DistanceSquared(origin, ListenerPosition) > MaxDistanceSquared)
        {
            return SfxPlayId.Failed;
        }
        _sfxMap.TryGetValue(clip, out var playing);
        if (playing != null && playing.Count >= clip.MaxConcurrent)
        {
            return clip.Loop ? MoveLoop(playing, origin) : SfxPlayId.Failed;
        }
        int index = _availableSources.Pop();
        if (playing == null)
        {
            playing = _listCache.Count > 0 ? _listCache.Pop() : [];
            _sfxMap[clip] = playing;
        }
        playing.Add(index);

        ref var player = ref _players[index];
        player.SfxClip = clip;
        player.Origin = origin;
        player.VolumeScalar = volumeScalar;
        var source = player.Channel;
        source.Clip = clip.Clips.Length == 1 ? clip.Clips[0] : clip.Clips[Runtime.Random.Range(0, clip.Clips.Length)];
        source.Pitch = clip.Pitch;
        source.Loop = clip.Loop;
        source.Volume = VolumeOf(player);
        source.Play();
        player.PlayId++;
        return new SfxPlayId(index, player.PlayId);
    }

    /// <summary>Stops that very playback; false for a failed id or one whose source has moved on.</summary>
    public bool Stop(SfxPlayId playId)
    {
        if ((uint)playId.PlayerIndex >= (uint)_players.Length)
        {
            return false;
        }
        ref var player = ref _players[playId.PlayerIndex];
        if (player.SfxClip == null || player.PlayId != playId.PlayId)
        {
            return false;
        }
        StopPlayer(playId.PlayerIndex);
        return true;
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < _players.Length; i++)
        {
            if (_players[i].SfxClip != null && !_players[i].Channel.IsPlaying)
            {
                StopPlayer(i);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        for (int i = 0; i < _players.Length; i++)
        {
            ref var player = ref _players[i];
            if (player.SfxClip != null)
            {
                player.Channel.Volume = VolumeOf(player);
            }
        }
    }

    private Vector2 ListenerPosition
    {
        get
        {
            if (Listener is not { IsDestroyed: false } listener)
            {
                return Vector2.Zero;
            }
            var p = listener.WorldPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    private static bool HasPosition(Vector2 origin) => origin.LengthSquared() >= NoPositionSquared;

    // A looping effect at its limit is heard from the new emitter instead of the first one farther away.
    private SfxPlayId MoveLoop(List<int> playing, Vector2 origin)
    {
        var listener = ListenerPosition;
        float distance = Vector2.Distance(origin, listener);
        for (int i = 0; i < playing.Count; i++)
        {
            int index = playing[i];
            ref var player = ref _players[index];
            if (Vector2.Distance(player.Origin, listener) > distance)
            {
                player.PlayId++;
                player.Origin = origin;
                player.Channel.Volume = VolumeOf(player);
                return new SfxPlayId(index, player.PlayId);
            }
        }
        return SfxPlayId.Failed;
    }

    private float VolumeOf(in SfxPlayer player)
    {
        var clip = player.SfxClip!;
        float volume = OptionsVolume * clip.Volume * player.VolumeScalar;
        // A sound without a place ((0, 0)) is neither cut off nor faded by distance.
        if (clip.Falloff && HasPosition(player.Origin))
        {
            float d = Vector2.Distance(player.Origin, ListenerPosition);
            if (d > MaxDistance)
            {
                return 0f;
            }
            float units = UnitsPerFalloff > 0 ? UnitsPerFalloff : 1f;
            volume /= (d * clip.FalloffScalar / units) + 1f;
        }
        return volume;
    }

    private void StopPlayer(int index)
    {
        ref var player = ref _players[index];
        var clip = player.SfxClip!;
        if (_sfxMap.TryGetValue(clip, out var list))
        {
            list.Remove(index);
            if (list.Count == 0)
            {
                _sfxMap.Remove(clip);
                _listCache.Push(list);
            }
        }
        player.Channel.Stop();
        player.SfxClip = null;
        _availableSources.Push(index);
    }

    private void EnsureSources()
    {
        if (_players.Length > 0 || SourceCount <= 0)
        {
            return;
        }
        _players = new SfxPlayer[SourceCount];
        // No more clips than sources play at once, and no clip on more than every source: with a list for each
        // source made here, playing and stopping never allocate, even the first time a fight sounds many at once.
        _sfxMap.EnsureCapacity(SourceCount);
        _availableSources.EnsureCapacity(SourceCount);
        _listCache.EnsureCapacity(SourceCount);
        for (int i = 0; i < _players.Length; i++)
        {
            var source = Object.Add<AudioSource>();
            source.Loop = false;
            _players[i] = new SfxPlayer { Channel = source, VolumeScalar = 1f };
            _availableSources.Push(i);
            _listCache.Push(new List<int>(SourceCount));
        }
    }

    protected override void OnStart() => EnsureSources();
}

/// <summary>One audio source of a controller and what it plays.</summary>
public struct SfxPlayer
{
    public AudioSource Channel { get; internal set; }

    /// <summary>None while the source is idle.</summary>
    public SfxClip? SfxClip { get; internal set; }

    /// <summary>Where the sound is heard from; (0, 0) for a sound without a place.</summary>
    public Vector2 Origin { get; internal set; }

    /// <summary>Raised by one at every start or move, so older ids go stale.</summary>
    public int PlayId { get; internal set; }

    public float VolumeScalar { get; internal set; }
}
