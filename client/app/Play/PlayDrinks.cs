using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView;
using Quarn.Engine.Input;

namespace Quarn.Client.Play;

/// <summary>A press of a consumable key by the drink rule, with what the server made of it.</summary>
/// <param name="Time">Seconds into the run when the key went down.</param>
/// <param name="Health">The character's health then, of <paramref name="MaxHealth"/>.</param>
/// <param name="MaxHealth">The character's most health then.</param>
/// <param name="Square">The consumable key pressed, 1 to 5.</param>
/// <param name="Item">What stood on that square when the key went down ("" for nothing).</param>
/// <param name="CountBefore">The stack's count then.</param>
/// <param name="CountAfter">The count the server sent back; null while no answer came.</param>
public sealed record DrinkView(double Time, int Square, string Item, int Health, int MaxHealth, long CountBefore, long? CountAfter)
{
    /// <summary>The character's health once the server's answer had come.</summary>
    public int? HealthAfter { get; init; }
}

/// <summary>
/// The standing rule a <c>drink-below PCT SQUARE</c> step arms: from then on, over whatever steps follow, whenever
/// the character's health is under PCT percent of its most, the key of the slot bar's consumable SQUARE is pressed
/// once, as a player would press it, and not again until the server has answered with the square's new stack (or
/// a few seconds passed without one). The client never counts a drink itself, so what the report holds after
/// each press is the server's count.
/// </summary>
internal sealed class PlayDrinks
{
    /// <summary>Seconds a press waits for the server's answer before the rule may press again.</summary>
    public const double AnswerBound = 3;

    /// <summary>The main inventory's place of the first consumable square (the bar's slots 15 to 19).</summary>
    private const int FirstConsumable = 10;

    private readonly List<DrinkView> _drinks = [];
    private int _percent;
    private int _square;
    private int _phase;
    private KeyCode _key;
    private double _pressedAt;

    /// <summary>Every press so far, oldest first.</summary>
    public IReadOnlyList<DrinkView> Drinks => _drinks;

    public bool Armed => _percent > 0;

    /// <summary>Arms the rule (a percent of 0 disarms it).</summary>
    public void Arm(int percent, int square)
    {
        if (square is < 1 or > 5)
        {
            throw new ArgumentOutOfRangeException(nameof(square), square, "the slot bar has consumable keys 1 to 5");
        }
        _percent = percent;
        _square = square;
        _key = PlaySteps.Bound(OptionType.UseConsumable1 + (square - 1));
    }

    /// <summary>Once a frame, before the script's step.</summary>
    public void Tick(PlayDriver driver, World? world)
    {
        if (_phase == 1)
        {
            // Down for one frame, up the next, as a real key.
            driver.Input.Release(_key);
            _phase = 2;
            return;
        }
        if (!Armed || world?.GetControlledEntity() is not { InWorld: true, Dead: false } me)
        {
            return;
        }
        var item = world.Simulation.Private.Inventory[FirstConsumable + _square - 1];
        if (_phase == 2)
        {
            var pending = _drinks[^1];
            long count = item.IsEmpty ? 0 : item.Count;
            if (count != pending.CountBefore)
            {
                _drinks[^1] = pending with { CountAfter = count, HealthAfter = me.Health };
                _phase = 0;
            }
            else if (driver.Now - _pressedAt > AnswerBound)
            {
                _phase = 0;
            }
            return;
        }
        int max = me.MaxHealth ?? me.GetStatFunctional(Quarn.Model.Enums.StatType.MaxHealth);
        if (max <= 0 || me.Health * 100 >= _percent * max || item.IsEmpty || _key == KeyCode.None)
        {
            return;
        }
        string name = world.GetDefinition(item.Type)?.Name ?? item.Type.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _drinks.Add(new DrinkView(driver.Now, _square, name, me.Health, max, item.Count, null));
        driver.Input.Hold(_key);
        _pressedAt = driver.Now;
        _phase = 1;
    }
}
