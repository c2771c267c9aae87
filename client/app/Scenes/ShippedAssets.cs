using System.Diagnostics;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Loading;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// Reads the asset libraries that ship beside the executable and publishes them, once, before anything that
/// shows the world is loaded. A damaged Assets folder is logged and the client goes on without them. A spread
/// load goes on a few parts a frame, so that a road into the world runs its calls meanwhile; <see cref="Finish"/>
/// does what is left at once, before a scene that shows the libraries is built.
/// </summary>
public sealed class ShippedAssets : Behavior, ILoadable
{
    /// <summary>How long a spread load holds a frame by default.</summary>
    public static readonly TimeSpan DefaultFrameBudget = TimeSpan.FromMilliseconds(12);

    private ShippedLibraries.Reading? _reading;
    private ShippedLibraries? _read;
    private LibraryFactory? _factory;
    private int _factoryPart;
    private bool _begun;
    private bool _pending;

    /// <summary>The folder read; Assets beside the executable by default.</summary>
    public string Folder { get; set; } = DefaultFolder;

    /// <summary>The libraries read and published, once loaded.</summary>
    public ShippedLibraries? Libraries { get; private set; }

    /// <summary>The load begun by <see cref="Load"/> goes on across frames instead of in the frame that begins it.</summary>
    public bool Spread { get; set; }

    /// <summary>
    /// How long a spread load may hold a frame; a part is never split, so a long part takes longer, and each frame
    /// does one part at least.
    /// </summary>
    public TimeSpan FrameBudget { get; set; } = DefaultFrameBudget;

    /// <summary>How many parts of the load are done (a spread load's progress).</summary>
    public int PartsDone { get; private set; }

    /// <summary>True while a load is begun and not yet done.</summary>
    public bool Pending => _pending;

    /// <summary>The default folder's pictures, decoding on workers since before the window opened.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Pictures already decoding for <see cref="DefaultFolder"/> (see <see cref="DecodeEarly"/>): the load then
    /// only uploads them. Ignored when another folder is read.
    /// </summary>
    public ShippedPngs? Early { get; set; }

    /// <summary>Starts decoding the default folder's pictures on workers, before the window opens.</summary>
    public static ShippedPngs DecodeEarly() => ShippedPngs.Start(DefaultFolder);

    private ShippedPngs? TakeEarly()
    {
        var early = Early;
        Early = null;
        return early != null && string.Equals(DefaultFolder, Folder, StringComparison.Ordinal) ? early : null;
    }

    /// <inheritdoc />
    /// <remarks>
    /// A spread load only begins here: its first part runs in the frame's update, after the starts of the frame
    /// (a road's first call among them).
    /// </remarks>
    public void Load()
    {
        if (_begun)
        {
            return;
        }
        _begun = true;
        _pending = true;
        if (!Spread)
        {
            Finish();
        }
    }

    /// <summary>Does at once whatever the load has left (it begins the load when none is begun).</summary>
    public void Finish()
    {
        if (!_begun)
        {
            bool spread = Spread;
            Spread = false;
            Load();
            Spread = spread;
            return;
        }
        while (Pending)
        {
            NextPart();
        }
    }

    protected override void OnUpdate()
    {
        if (Pending)
        {
            Continue();
        }
    }

    private void Continue()
    {
        long start = Stopwatch.GetTimestamp();
        do
        {
            NextPart();
        }
        while (Pending && Stopwatch.GetElapsedTime(start) < FrameBudget);
    }

    private void NextPart()
    {
        PartsDone++;
        if (_reading == null && _factory == null && _read == null)
        {
            var kinds = new TemplateKinds();
            WorldTemplateKinds.Register(kinds);
            _reading = ShippedLibraries.Begin(Folder, Runtime, kinds, TakeEarly());
        }
        if (_reading != null)
        {
            try
            {
                if (!_reading.Step())
                {
                    return;
                }
            }
            catch (AssetManifestException e)
            {
                _reading = null;
                _pending = false;
                ClientServices.Log.Error("The shipped assets could not be read: " + e.Message);
                return;
            }
            _read = _reading.Libraries!;
            _reading = null;
            _factory = Object.Add(new LibraryFactory());
            _read.AssignTo(_factory);
            _factoryPart = 0;
            return;
        }
        if (_factory == null)
        {
            return;
        }
        _factory.LoadPart(_factoryPart++);
        if (_factoryPart == LibraryFactory.PartCount)
        {
            _factory = null;
            _pending = false;
            Libraries = _read;
            ClientServices.Log.Info("Shipped assets loaded.");
        }
    }
}
