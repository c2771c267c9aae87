using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Death;

/// <summary>What the death note needs of the world; the world side implements it.</summary>
public interface IDeathNoteWorld
{
    /// <summary>Whether there is a controlled entity and it is dead.</summary>
    bool ControlledIsDead { get; }

    void Push(in DeathNoteData note);
}

/// <summary>The death note: refused when empty, cut to what the record holds, sent only while the character lies dead.</summary>
public static class DeathNote
{
    public enum SendResult
    {
        Sent,
        Empty,
        NotDead,
    }

    /// <summary>The note cut to the record's 16 units, never splitting a surrogate pair.</summary>
    public static string Cut(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= String16.Length)
        {
            return text;
        }
        int length = String16.Length;
        if (char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }
        return text[..length];
    }

    public static SendResult Send(string? text, IDeathNoteWorld? world)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return SendResult.Empty;
        }
        if (world == null || !world.ControlledIsDead)
        {
            return SendResult.NotDead;
        }
        world.Push(new DeathNoteData(Cut(text)));
        return SendResult.Sent;
    }

    /// <summary>A note as any rich-text view shows it: escaped, so a note cannot carry markup.</summary>
    public static string Display(in DeathNoteData note) => RichText.Escape(note.Message.GetString());
}

/// <summary>The small menu that slides in on the death screen and sends the player's death note.</summary>
public sealed class DeathNoteMenu : Frame.Menu
{
    public static readonly Vector2 HiddenPosition = new(6, -16);
    public static readonly Vector2 ShownPosition = new(6, 8);
    public const float SlideDuration = 6f;

    private DurationTask? _showTask;

    public InputField? MessageInput { get; set; }

    public IDeathNoteWorld? World { get; set; }

    /// <summary>Opens the menu and slides it in; the input opens only when the slide ends uncancelled.</summary>
    public override void Show()
    {
        base.Show();
        Object.Runtime.MainThread.Forget(SlideInAsync(), "death note slide-in");
    }

    private async Task SlideInAsync()
    {
        OwnRect.AnchoredPosition = HiddenPosition;
        if (MessageInput != null)
        {
            MessageInput.Interactable = false;
        }
        _showTask?.Cancel();
        var slide = Animate.MoveTo(OwnRect, ShownPosition, SlideDuration).Ease(EasingType.EaseOutQuad);
        _showTask = slide;
        slide.Play();
        if (await slide.WaitAsync() && MessageInput != null && !MessageInput.IsDestroyed)
        {
            MessageInput.Interactable = true;
        }
    }

    /// <summary>The send button: a blank note shakes the menu; a note while the character lies dead is sent and the menu closes.</summary>
    public void Send()
    {
        switch (DeathNote.Send(MessageInput?.Text, World))
        {
            case DeathNote.SendResult.Empty:
                Error("", forceNoAlert: true);
                break;
            case DeathNote.SendResult.Sent:
                Pop();
                break;
            default:
                break;
        }
    }
}
