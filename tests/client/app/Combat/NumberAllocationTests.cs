using Quarn.Client.Tests.Scenes;
using Quarn.Client.WorldView.Bubbles;

namespace Quarn.Client.Tests.Combat;

/// <summary>
/// The numbers a fight shows over an entity (hits, armour, heals), through the shipped message template and its
/// pool: once the pool has cycled through a message's lifetime, showing more of them makes no garbage.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class NumberAllocationTests : IDisposable
{
    private readonly ShippedGameScene _scene = new("quarn-number-allocation-tests");

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Hit_armour_and_heal_numbers_shown_over_a_warm_entity_allocate_nothing()
    {
        var entity = _scene.Character();
        // A round: the player's two hits in one frame (one number, summed), a hit on the player, armour, a heal.
        void Round(int i)
        {
            entity.WorldMessageDamage(10 + (i % 90), fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: i % 2 == 0);
            entity.WorldMessageDamage(5, fromPlayer: true, isPlayer: false, trueDamage: false, criticalStrike: false);
            entity.WorldMessageDamage(3 + (i % 7), fromPlayer: false, isPlayer: true, trueDamage: true, criticalStrike: false);
            entity.WorldMessageArmorDamage(1 + (i % 5), fromPlayer: true, isPlayer: false);
            entity.Presentation.WorldMessageHeal(100 + i);
            for (int f = 0; f < 3; f++)
            {
                _scene.Frame();
            }
        }
        // Longer than a message lives (1.4 s at 20 rounds a second): the pool holds as many as are ever shown at once.
        for (int i = 0; i < 60; i++)
        {
            Round(i);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 60; i < 160; i++)
        {
            Round(i);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var shown = new List<WorldMessage>();
        _scene.Runtime.Scene.FindAll(shown, includeInactive: false);
        var texts = shown.Select(m => m.Label.Text).ToHashSet();
        // The last round's numbers, as the player reads them: its hits summed in the frame, then the others.
        Assert.Contains("-" + (10 + (159 % 90) + 5).ToString(System.Globalization.CultureInfo.InvariantCulture), texts);
        Assert.Contains("-" + (3 + (159 % 7)).ToString(System.Globalization.CultureInfo.InvariantCulture), texts);
        Assert.Contains("-" + (1 + (159 % 5)).ToString(System.Globalization.CultureInfo.InvariantCulture), texts);
        Assert.Contains("+259", texts);
        Assert.Equal(0, allocated);
    }
}
