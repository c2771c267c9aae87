namespace Ixen.Game.Shared;

/// <summary>A countdown that fires once per elapsed interval, in whatever unit the caller uses.</summary>
public static class Every
{
    /// <summary>An interval that fires once and then stays quiet until the caller stores a new value.</summary>
    public const long Once = -1;

    /// <summary>
    /// Counts <paramref name="value"/> down by <paramref name="delta"/> and returns true when it reaches 0 or below.
    /// The overshoot carries into the next period, whole periods that passed unseen are dropped, and a negative
    /// interval fires once and leaves <see cref="Once"/>. An interval of 0 fires on every call.
    /// </summary>
    public static bool Interval(long delta, long interval, ref long value)
    {
        if (value < 0 && interval < 0)
        {
            return false;
        }

        value = unchecked(value - delta);
        if (value > 0)
        {
            return false;
        }

        if (interval < 0)
        {
            value = Once;
        }
        else if (interval == 0)
        {
            // No period to carry into; stay elapsed so the next call fires too.
            value = 0;
        }
        else
        {
            // Unsigned so that long.MinValue negates cleanly.
            ulong overshoot = unchecked((ulong)-value);
            value = interval - (long)(overshoot % (ulong)interval);
        }

        return true;
    }
}
