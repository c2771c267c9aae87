namespace Quarn.Client.Ui.Hud.Bosses;

/// <summary>Which bosses get panels: the three nearest the controlled entity, nearest first, ties in the order given.</summary>
public static class BossOrder
{
    public const int MaxShown = 3;

    /// <summary>Fills <paramref name="shown"/> with the nearest bosses and returns how many; without a controlled entity the given order stands.</summary>
    public static int Nearest(IReadOnlyList<IHudEntity> bosses, IHudEntity? controlled, List<IHudEntity> shown)
    {
        ArgumentNullException.ThrowIfNull(bosses);
        ArgumentNullException.ThrowIfNull(shown);
        shown.Clear();
        // Indexing, not foreach: an interface's enumerator would be allocated every frame.
        for (int i = 0; i < bosses.Count; i++)
        {
            shown.Add(bosses[i]);
        }
        if (controlled != null)
        {
            // Insertion sort keeps equal distances in the order given and allocates nothing.
            for (int i = 1; i < shown.Count; i++)
            {
                IHudEntity item = shown[i];
                float d = (item.Position - controlled.Position).LengthSquared();
                int j = i - 1;
                while (j >= 0 && (shown[j].Position - controlled.Position).LengthSquared() > d)
                {
                    shown[j + 1] = shown[j];
                    j--;
                }
                shown[j + 1] = item;
            }
        }
        if (shown.Count > MaxShown)
        {
            shown.RemoveRange(MaxShown, shown.Count - MaxShown);
        }
        return shown.Count;
    }
}
