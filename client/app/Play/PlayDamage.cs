using System.Globalization;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView;
using Quarn.Client.WorldView.Bubbles;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine;

namespace Quarn.Client.Play;

/// <summary>
/// One damage number shown over an enemy: <see cref="Own"/> for the player's own hit as its client played it (drawn
/// in front, full size), otherwise the number the server sent for the enemy (drawn small, as any viewer sees it).
/// </summary>
public sealed record ShownDamage(uint Entity, int Amount, bool Own, bool Critical, bool True, double Time);

/// <summary>
/// Reads the damage numbers the world shows over enemies from its floating messages, once a frame: a message set up
/// anew (fresh from its pool, or reused for the next hit, which starts its clock again) is a number shown.
/// </summary>
public sealed class PlayDamageWatch
{
    /// <summary>Enough for a long fight; later numbers are not kept.</summary>
    private const int MaxKept = 2000;

    private readonly List<WorldMessage> _messages = [];
    private readonly Dictionary<WorldMessage, (float Age, string Text)> _seen = [];
    private readonly List<ShownDamage> _shown = [];

    public IReadOnlyList<ShownDamage> Shown => _shown;

    public void Watch(Runtime runtime, World world, double now)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(world);
        _messages.Clear();
        runtime.Scene.FindAll(_messages);
        var colors = world.Services.Colors ?? Library.Color;
        foreach (var message in _messages)
        {
            if (!message.IsAlive)
            {
                continue;
            }
            string text = message.Label.Text;
            float age = message.Time;
            bool fresh = !_seen.TryGetValue(message, out var last) || age < last.Age || !string.Equals(text, last.Text, StringComparison.Ordinal);
            _seen[message] = (age, text);
            if (!fresh || _shown.Count >= MaxKept || message.Target is not Entity { Type: WorldObjectType.Enemy } enemy
                || Amount(text) is not { } amount)
            {
                continue;
            }
            var c = message.Label.Color;
            bool white = c.R == 255 && c.G == 255 && c.B == 255;
            bool critical = colors != null && !white && Near(c, Rgba.FromVector(colors.CriticalStrike)) && !Near(c, Rgba.FromVector(colors.Damage));
            // Everything but the player's own hits and notices is drawn see-through.
            bool own = c.A == 255;
            _shown.Add(new ShownDamage(enemy.EntityId, amount, own, critical, white, now));
        }
    }

    /// <summary>"-12", or "-12 (40)" with the running total after it; null for any other message.</summary>
    private static int? Amount(string text)
    {
        if (text.Length < 2 || text[0] != '-')
        {
            return null;
        }
        int end = 1;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
        {
            end++;
        }
        return end > 1 && int.TryParse(text.AsSpan(1, end - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private static bool Near(Rgba a, Rgba b) => Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;
}
