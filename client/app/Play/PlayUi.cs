using System.Numerics;
using System.Text;
using Quarn.Client.WorldView.Seams;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Play;

/// <summary>Reads the shown interface: labels and the buttons that hold them.</summary>
internal static class PlayUi
{
    /// <summary>How closely a shown text matches what a step asks for; lower is closer.</summary>
    public enum Match
    {
        Exact = 0,
        /// <summary>The text stands as whole words in a longer one ("Leave a note" in "Leave a note...").</summary>
        Words = 1,
        /// <summary>The text is part of a longer word ("Play" in "Players").</summary>
        InWord = 2,
        None = 3,
    }

    /// <summary>
    /// The centre (pixels from the bottom-left) of a shown button holding a label with <paramref name="text"/>, or
    /// of the label itself, with how closely it matched: an exact match wins over whole words, and those over a part
    /// of a word; what another element covers is passed over.
    /// </summary>
    public static (Vector2 Centre, Match Match)? FindText(Runtime runtime, string text)
    {
        var labels = new List<Label>();
        runtime.Scene.FindAll(labels);
        var hits = new List<UiHit>();
        (Vector2 Centre, Match Match)? best = null;
        foreach (var label in labels)
        {
            if (!label.IsActiveAndEnabled)
            {
                continue;
            }
            Match match = Matches(Plain(label.Text), text);
            if (match == Match.None || (best is { } found && found.Match <= match))
            {
                continue;
            }
            var button = UiSystem.BubbleObject<Selectable>(label.Object);
            var owner = button ?? label.Object;
            var rect = (owner.Get<UiRect>() ?? label.Rect).ScreenRect;
            if (rect.Width <= 0 || rect.Height <= 0)
            {
                continue;
            }
            var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
            runtime.Ui.Raycast(centre, hits);
            // A label the pointer passes through (a window's title over its band) is seen when what lies under it
            // belongs to its own parent; a button must be the one hit.
            var scope = button == null && !label.RaycastTarget && label.Object.Parent is { } parent ? parent : owner;
            if (hits.Count > 0 && !Related(hits[0].Object, scope))
            {
                continue;
            }
            best = (centre, match);
            if (match == Match.Exact)
            {
                break;
            }
        }
        return best;
    }

    /// <summary>How <paramref name="shown"/> holds <paramref name="wanted"/>, ignoring case and the ends' spaces.</summary>
    public static Match Matches(string shown, string wanted)
    {
        ArgumentNullException.ThrowIfNull(shown);
        ArgumentNullException.ThrowIfNull(wanted);
        if (shown.Trim().Equals(wanted, StringComparison.OrdinalIgnoreCase))
        {
            return Match.Exact;
        }
        Match best = Match.None;
        for (int at = shown.IndexOf(wanted, StringComparison.OrdinalIgnoreCase); at >= 0 && wanted.Length > 0;
            at = shown.IndexOf(wanted, at + 1, StringComparison.OrdinalIgnoreCase))
        {
            int end = at + wanted.Length;
            bool whole = (at == 0 || !char.IsLetterOrDigit(shown[at - 1]) || !char.IsLetterOrDigit(wanted[0]))
                && (end == shown.Length || !char.IsLetterOrDigit(shown[end]) || !char.IsLetterOrDigit(wanted[^1]));
            best = whole ? Match.Words : Match.InWord;
            if (whole)
            {
                break;
            }
        }
        return best;
    }

    /// <summary>The texts of the labels shown, for the report's reading of alerts and screens.</summary>
    public static string Plain(string text)
    {
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return text;
        }
        // Rich-text tags are markup, not what the player reads.
        var sb = new StringBuilder(text.Length);
        bool inTag = false;
        foreach (char c in text)
        {
            if (c == '<')
            {
                inTag = true;
            }
            else if (c == '>' && inTag)
            {
                inTag = false;
            }
            else if (!inTag)
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private static bool Related(SceneObject hit, SceneObject owner)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, owner))
            {
                return true;
            }
        }
        for (var o = owner; o != null; o = o.Parent)
        {
            if (ReferenceEquals(o, hit))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>Keeps the chat lines the world hands the HUD to show, as one of its chat displays.</summary>
public sealed class PlayChatLog : IChatContainer
{
    public const int Capacity = 200;

    private readonly List<string> _lines = [];
    private UIManager? _ui;

    public bool Shown => true;

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Joins the UI manager's chat displays once it stands (again after a new game scene).</summary>
    public void Attach(UIManager? ui)
    {
        if (ui == null || ReferenceEquals(ui, _ui))
        {
            return;
        }
        _ui?.ChatContainers.Remove(this);
        _ui = ui;
        ui.ChatContainers.Add(this);
    }

    public void AddChat(in ChatEntry chat)
    {
        string line = chat.Owner is { } owner && owner.Name.GetString() is { Length: > 0 } name
            ? name + ": " + chat.Message
            : chat.Message;
        if (_lines.Count == Capacity)
        {
            _lines.RemoveAt(0);
        }
        _lines.Add(line);
    }
}
