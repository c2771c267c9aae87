namespace Quarn.Engine.Audio;

/// <summary>A decoded sound effect or a music stream.</summary>
public sealed class AudioClip
{
    internal AudioClip(AudioSystem owner, int handle, string name, double length, bool stream)
    {
        Owner = owner;
        Handle = handle;
        Name = name;
        Length = length;
        IsStream = stream;
    }

    internal AudioSystem Owner { get; }

    internal int Handle { get; }

    public string Name { get; }

    /// <summary>Length in seconds (0 when unknown).</summary>
    public double Length { get; }

    /// <summary>Music streams are decoded while they play instead of up front.</summary>
    public bool IsStream { get; }

    public bool IsUnloaded { get; internal set; }
}
