using Quarn.Model.Data;

namespace Quarn.Client.WorldView.Seams;

/// <summary>A tutorial step that holds the player still; the tutorial notifications answer it.</summary>
public interface IPlayerStop
{
    bool StopPlayer { get; }
}

/// <summary>The touch attack and ability buttons as player control reaches them.</summary>
public interface IMobileButtons
{
    /// <summary>A new map has been loaded.</summary>
    void NewWorld(ref MapInfoData info);
}

/// <summary>The information lines of the chat.</summary>
public interface IChatInformation
{
    void Information(string text);
}
