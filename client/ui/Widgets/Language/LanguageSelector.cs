using System.Numerics;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Language;

/// <summary>
/// A flag button that opens the list of languages above or below itself; the flag follows the selected locale.
/// A release of the primary button anywhere but on the flag closes the list, so a choice in it closes it too.
/// </summary>
public sealed class LanguageSelector : Behavior
{
    private bool _toggled;
    private bool _listening;

    /// <summary>The flag's tint under the language code, dim enough for the code to read over any flag.</summary>
    public static readonly Rgba FlagTint = new(255, 255, 255, 90);

    /// <summary>The list opens under the flag (else above it).</summary>
    public bool Bottom { get; set; }

    public Image? Flag { get; set; }

    /// <summary>Shown where the sprite library has no flag for any language.</summary>
    public Label? Code { get; set; }

    /// <summary>The list of languages.</summary>
    public UiRect? Selections { get; set; }

    /// <summary>The flags to choose from; by default the sprite library's.</summary>
    public IReadOnlyList<LocalSprite>? Flags { get; set; }

    public bool IsOpen => Selections is { Object.ActiveSelf: true };

    protected override void OnCreated()
    {
        Selections?.Object.SetActive(false);
        UpdateLocale();
        ClientContext.Current.Localization.LocaleChanged += UpdateLocale;
        _listening = true;
    }

    protected override void OnDestroyed()
    {
        if (_listening)
        {
            ClientContext.Current.Localization.LocaleChanged -= UpdateLocale;
            _listening = false;
        }
    }

    /// <summary>Wires the parts once they are made (the selector is made before them).</summary>
    public void Wire(Image? flag, Label? code, UiRect? selections)
    {
        Flag = flag;
        Code = code;
        Selections = selections;
        Selections?.Object.SetActive(false);
        UpdateLocale();
    }

    /// <summary>The flag of the selected locale's language, or the first flag when none matches.</summary>
    public void UpdateLocale()
    {
        string locale = ClientContext.Current.Localization.SelectedLocale;
        var flags = Flags ?? (IReadOnlyList<LocalSprite>?)Library.Sprite?.LocalSprites ?? [];
        LocalSprite? chosen = null;
        foreach (var flag in flags)
        {
            if (string.Equals(flag.LangCode, locale, StringComparison.OrdinalIgnoreCase))
            {
                chosen = flag;
                break;
            }
        }
        chosen ??= flags.Count > 0 ? flags[0] : null;
        if (Flag != null)
        {
            Flag.Sprite = chosen?.Flag;
            // An image without a sprite would be a white square over the code; a flag lies dimmed under it.
            Flag.Object.SetActive(chosen != null);
            Flag.Color = FlagTint;
        }
        if (Code != null)
        {
            // A small flag alone says little (and our own art is a plain block): the code is always written on it.
            Code.Text = (chosen?.LangCode ?? locale).ToUpperInvariant();
        }
    }

    /// <summary>For the flag button: opens or closes the list on the chosen side.</summary>
    public void Toggle()
    {
        _toggled = true;
        if (Selections == null)
        {
            return;
        }
        bool open = !Selections.Object.ActiveSelf;
        Selections.Object.SetActive(open);
        float y = Bottom ? 0 : 1;
        Selections.AnchorMin = new Vector2(Selections.AnchorMin.X, y);
        Selections.AnchorMax = new Vector2(Selections.AnchorMax.X, y);
        Selections.Pivot = new Vector2(Selections.Pivot.X, 1 - y);
        Selections.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The languages the list offers: those with a flag, else the texts' own language.</summary>
    public IReadOnlyList<string> Languages()
    {
        var flags = Flags ?? (IReadOnlyList<LocalSprite>?)Library.Sprite?.LocalSprites ?? [];
        if (flags.Count == 0)
        {
            return [ClientContext.Current.Localization.DefaultLocale];
        }
        var codes = new List<string>(flags.Count);
        foreach (var flag in flags)
        {
            codes.Add(flag.LangCode);
        }
        return codes;
    }

    /// <summary>Selects the language for the texts and keeps the choice for the next start.</summary>
    public static void Choose(string code)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        var context = ClientContext.Current;
        context.Localization.SelectedLocale = code;
        // A name the texts refuse is not kept.
        if (string.Equals(context.Localization.SelectedLocale, code, StringComparison.Ordinal))
        {
            context.Prefs.SelectedLanguage = code;
        }
    }

    /// <summary>
    /// Builds a flag button of <paramref name="size"/> under <paramref name="parent"/> with its list of languages
    /// (one row each) on the <paramref name="bottom"/> side.
    /// </summary>
    public static LanguageSelector Build(UiBuilder parent, float size, bool bottom)
    {
        ArgumentNullException.ThrowIfNull(parent);
        LanguageSelector? selector = null;
        Image? flag = null;
        Label? code = null;
        UiRect? list = null;
        parent.Child("language", l => l.Size(size, size).Do(o => selector = o.Add<LanguageSelector>())
            .Button("", () => selector!.Toggle())
            .Child("flag", f => f.Stretch(2, 2, 2, 2).Image(null).Do(o => (flag = o.Get<Image>()!).RaycastTarget = false))
            .Child("code", c => c.Stretch().Label("", size * 0.4f, align: Alignment.Center).Do(o => (code = o.Get<Label>()!).RaycastTarget = false))
            .Child("languages", s => s.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 0).Size(0, 0).Do(o => list = o.Get<UiRect>())));
        selector!.Bottom = bottom;
        var languages = selector.Languages();
        list!.SizeDelta = new Vector2(size * 2, size * 0.6f * languages.Count);
        var rows = new UiBuilder(list.Object, parent.Style);
        for (int i = 0; i < languages.Count; i++)
        {
            string language = languages[i];
            rows.Child(language, r => r.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -i * size * 0.6f).Size(0, size * 0.6f)
                .Button(language.ToUpperInvariant(), () => Choose(language)));
        }
        selector.Wire(flag, code, list);
        return selector;
    }

    protected override void OnLateUpdate()
    {
        if (!_toggled && Runtime.Input.GetMouseButtonUp(MouseButton.Left))
        {
            Selections?.Object.SetActive(false);
        }
        _toggled = false;
    }
}
