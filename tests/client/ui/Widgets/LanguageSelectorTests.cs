/*
 * Checks the language button: which flag and code it shows, where its list opens and closes, and
 * that a bad language name is refused. Flag tests set the sprites and call the selector directly,
 * while list tests send the mouse through the input frame by frame. Preferences live in a
 * temporary folder made for each test.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.Language;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class LanguageSelectorTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly string _root = Directory.CreateTempSubdirectory("quarn-language-").FullName;

    /// <summary>
    /// Choose writes the language to the preferences, so they are pointed at the temporary folder
    /// before a test can call it.
    /// </summary>
    public LanguageSelectorTests() =>
        _t.Context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), _t.Log);

    public void Dispose()
    {
        // The runtime goes first, so that it is done with the preferences file before the folder
        // is deleted.
        _t.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private Sprite Flag(string name) =>
        new(_t.Runtime.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32), new RectF(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: name);

    /// <summary>
    /// The first frame brings the rectangle up to date. Move, press and release then each get a
    /// frame of their own, because a press and release within one frame would not be seen as two
    /// states.
    /// </summary>
    private void Click(UiRect rect)
    {
        _t.Frame();
        var centre = rect.ScreenRect.Center;
        _t.Input.MoveMouse(centre.X, centre.Y);
        _t.Frame();
        _t.Input.Hold(KeyCode.MouseLeft);
        _t.Frame();
        _t.Input.Release(KeyCode.MouseLeft);
        _t.Frame();
    }

    [Fact]
    public void The_flag_follows_the_selected_language_and_falls_back_to_the_first_or_to_the_code()
    {
        var selector = LanguageSelector.Build(_t.Canvas, 24, bottom: false);
        Assert.Null(selector.Flag!.Sprite);
        Assert.False(selector.Flag.Object.ActiveSelf);
        Assert.Equal(_t.Context.Localization.SelectedLocale.ToUpperInvariant(), selector.Code!.Text);

        Sprite english = Flag("en"), german = Flag("de");
        // German comes first and "EN" is in capitals, so getting the English flag proves a match
        // that ignores case, not the fallback to the first.
        selector.Flags = [new LocalSprite("de", german), new LocalSprite("EN", english)];
        selector.UpdateLocale();
        Assert.Same(english, selector.Flag.Sprite);
        Assert.True(selector.Flag.Object.ActiveSelf);
        // The code is written over the dimmed flag, so the button reads "EN" whatever the flag looks like.
        Assert.Equal("EN", selector.Code.Text);
        Assert.True(selector.Flag.Color.A < 128);

        // No UpdateLocale follows: the selector has to hear of the change by itself.
        LanguageSelector.Choose("de");
        Assert.Same(german, selector.Flag.Sprite);
        Assert.Equal("DE", selector.Code.Text);
        Assert.Equal("de", _t.Context.Prefs.SelectedLanguage);

        // German is still selected and has no flag here, so the first one stands in.
        selector.Flags = [new LocalSprite("fr", english)];
        selector.UpdateLocale();
        Assert.Same(english, selector.Flag.Sprite);
    }

    /// <summary>
    /// Anchor 1 with pivot 0 puts the list's lower edge on its parent's upper edge, so it opens
    /// upwards; the other case opens downwards.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(true, 0f, 1f)]
    public void The_flag_opens_the_list_on_its_side_and_a_release_elsewhere_closes_it(bool bottom, float anchorY, float pivotY)
    {
        _t.Canvas.Child("corner", c => c.Center(24, 24));
        var selector = LanguageSelector.Build(_t.Canvas, 24, bottom);
        var button = selector.Object.Get<UiRect>()!;
        Assert.False(selector.IsOpen);

        Click(button);
        Assert.True(selector.IsOpen, "the flag's click did not open the list");
        Assert.Equal(anchorY, selector.Selections!.AnchorMin.Y);
        Assert.Equal(anchorY, selector.Selections.AnchorMax.Y);
        Assert.Equal(pivotY, selector.Selections.Pivot.Y);
        Assert.Equal(Vector2.Zero, selector.Selections.AnchoredPosition);

        _t.Input.MoveMouse(1, 1);
        _t.Frame();
        _t.Input.Hold(KeyCode.MouseLeft);
        _t.Frame();
        _t.Input.Release(KeyCode.MouseLeft);
        _t.Frame();
        Assert.False(selector.IsOpen);

        Click(button);
        // This click also releases the button while the list is open. It must close the list once,
        // not close it and open it again.
        Click(button);
        Assert.False(selector.IsOpen, "a second click on the flag left the list open");
    }

    [Fact]
    public void A_refused_language_name_is_neither_selected_nor_kept()
    {
        string before = _t.Context.Localization.SelectedLocale;
        // Choose sets both the locale and the stored preference, so the refusal has to come before
        // either, and without an exception.
        LanguageSelector.Choose("../etc");
        Assert.Equal(before, _t.Context.Localization.SelectedLocale);
        Assert.Equal("", _t.Context.Prefs.SelectedLanguage);
    }
}
