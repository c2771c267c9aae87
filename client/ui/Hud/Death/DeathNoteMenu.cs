using Quarn.Engine.Text;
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
