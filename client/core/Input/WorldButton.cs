namespace Quarn.Client.Core.Input;

/// <summary>
/// The frame time of the last click on a button shown in the world; the world button writes it, and drag
/// movement ignores presses just after it, so the click does not also walk.
/// </summary>
public static class WorldButton
{
    /// <summary>Frame time in seconds of the last click; 0 until the first.</summary>
    public static float ClickedTime => ClientContext.Current.Presentation.WorldButtonClickedTime;
}
