/*
 * Setup registers a weapon parsed from JSON, builds its tooltip a few times to fill the pools, and
 * copies the label texts of one build into _lines. PooledTooltip then builds and returns that
 * tooltip, while PlainLines writes the copied texts, so both work on the same lines. A built
 * tooltip must go back through Return, or the next build finds the pools short. The builder, the
 * content delegate and the costs are made once and kept in fields, which keeps their creation out
 * of the measurement.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Bench.Client;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Tooltips;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;
using Quarn.Model.Merchant;
using Quarn.Model.Merchant.Costs;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Bench.Ui;

/// <summary>
/// Building a weapon's tooltip of about forty lines (its basic attack, ability, modifiers and two costs) with the
/// pooled builder, against writing the same lines as plain strings with a <see cref="StringBuilder"/>. Once warm a
/// build takes every panel and element from the pools (the setup checks none is made) and allocates only the
/// builder objects and the lines' texts.
/// </summary>
[MemoryDiagnoser]
public class TooltipBenchmarks
{
    /// <summary>
    /// Must match the Type in WeaponJson, which is a plain literal and does not follow this
    /// constant.
    /// </summary>
    private const ushort Weapon = 2980;

    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private TooltipBuilder _builder = null!;
    private Action<TooltipBuilder> _content = null!;
    private MerchantCost?[] _costs = [];
    private string[] _lines = [];
    /// <summary>
    /// Reused for every line, so the baseline's allocations are mainly the strings it produces.
    /// </summary>
    private readonly StringBuilder _plain = new();

    [GlobalSetup]
    public void Setup()
    {
        BenchRuntime.UseContext();
        (_runtime, _clock) = BenchRuntime.Headless();
        ClientContext.Current.Runtime = _runtime;
        // The texts are read from the repository's own string assets, which is why Root has to
        // find the checkout.
        ClientContext.Current.Localization = new LocalizationService(Path.Combine(Root(), "client", "Assets", "Strings"), "en", "en", NullLogger.Instance);
        var canvas = BenchRuntime.Canvas(_runtime, "tooltips");
        var holder = canvas.Object.CreateChild("builder");
        holder.Add<UiRect>().Stretch();
        _builder = holder.Add(new TooltipBuilder { Shared = true, ScaleTooltips = false, Look = new TooltipLook { Font = canvas.Style.Font } });
        // The content below names the weapon only by its type number, so its definition has to be
        // in the library before the first build.
        Library.Definitions.Add(Parse(WeaponJson));
        // The second cost asks for the weapon itself, so it too relies on the definition added
        // above.
        _costs = [Cost<LevelMerchantCost>("{\"Amount\": 5}"), Cost<ItemMerchantCost>("{\"Item\": {\"Type\": " + Weapon + "}}")];
        _content = b =>
        {
            b.BuildItem(new ItemValue(Weapon, 1), static _ => 40);
            b.BuildCosts(b.World, _costs);
        };
        BenchRuntime.Frame(_runtime, _clock);
        // Each round returns its tooltip before the next build, so later rounds can draw on what
        // the first one made.
        for (int i = 0; i < 3; i++)
        {
            _builder.Return(_builder.Build(Vector2.Zero, _content));
        }
        // Taken after the warm-up; any rise by the time of the check below means the next build
        // had to make a new pooled object.
        int made = _builder.PooledObjectsMade;
        var tooltip = _builder.Build(Vector2.Zero, _content);
        var lines = new List<string>();
        // The texts are read while the tooltip is still out, because Return gives its elements
        // back to the pool.
        foreach (var label in _builder.ElementsOf(tooltip)!.Labels)
        {
            lines.Add(label.Get<Label>()!.Text);
        }
        _builder.Return(tooltip);
        _lines = [.. lines];
        // Fails the setup if the warm build made anything, or if fewer than 30 lines came out, as
        // a short tooltip would not be the case being measured.
        if (_builder.PooledObjectsMade != made || _lines.Length < 30)
        {
            throw new InvalidOperationException($"a warm build made {_builder.PooledObjectsMade - made} pooled objects for {_lines.Length} lines");
        }
    }

    [Benchmark(Baseline = true)]
    public int PlainLines()
    {
        int length = 0;
        foreach (string line in _lines)
        {
            _plain.Clear();
            _plain.Append(line);
            // Summing and returning the lengths gives the loop a result, so the work cannot be
            // dropped as unused.
            length += _plain.ToString().Length;
        }
        return length;
    }

    [Benchmark]
    public int PooledTooltip()
    {
        var tooltip = _builder.Build(Vector2.Zero, _content);
        // Read before Return for the same reason as in Setup: afterwards the tooltip belongs to
        // the pool. Returning the size also keeps the build from being unused.
        int size = (int)tooltip.ContentSize.Y;
        _builder.Return(tooltip);
        return size;
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, to which no reference is kept.
    /// </summary>
    private static Quarn.Model.Definitions.ObjectDefinition Parse(string json) =>
        ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;

    /// <summary>
    /// Creates the cost empty and lets its own Parse fill it, so the type argument decides which
    /// JSON fields are read.
    /// </summary>
    private static T Cost<T>(string json)
        where T : MerchantCost, new()
    {
        var cost = new T();
        cost.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()));
        return cost;
    }

    /// <summary>
    /// Climbs from the folder of the running program until a parent holds Quarn.slnx, so it works
    /// at any depth of build output. It throws when the top is reached without a match, for
    /// instance when the binaries were copied out of the repository.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no repository root above the benchmark");
    }

    /// <summary>
    /// Combines attacks, a basic cycle, an ability and several kinds of modifiers so the tooltip
    /// gets long; removing entries can bring it under the 30 lines that Setup demands.
    /// </summary>
    private const string WeaponJson = """
        {"class": "item", "Type": 2980, "Name": "Bench Blade", "Description": "A blade with a long tooltip, to measure one.", "SlotType": "Sword",
         "Rarity": "Rare", "RateOfFire": 1.25, "HonorBonus": 4, "Tradable": false,
         "Stats": {"Strength": 6, "Dexterity": 15, "Defense": 2, "Vigor": 8}, "Multipliers": {"MaxHealth": 5, "Speed": 3},
         "Attacks": [{"Type": "Slash", "MinDamage": 18, "MaxDamage": 24, "Lifetime": 250, "Radius": 1.8, "Spread": 120,
                      "OnHit": [{"class": "StatusEffect", "Type": "Slowed", "Duration": 1500}, {"class": "Knockback", "Magnitude": 2}]},
                     {"Type": "Projectile", "MinDamage": 10, "MaxDamage": 14, "Lifetime": 600, "Speed": 9, "Radius": 0.4, "Count": 3,
                      "OnHit": [{"class": "DamageOverTime", "Damage": 3, "Ticks": 5, "Duration": 2500}]}],
         "BasicCycle": [{"RateOfFire": 1, "Actions": [{"class": "Attack", "Index": 0}, {"class": "Attack", "Index": 1},
             {"class": "Move", "MinRange": 0, "MaxRange": 2, "Duration": 300}, {"class": "Heal", "Amount": 4}]}],
         "Ability": {"Cooldown": 6000, "Style": "Power", "Charges": 2, "Actions": [{"class": "Attack", "Index": 1},
             {"class": "Move", "MinRange": 2, "MaxRange": 4, "Duration": 400}, {"class": "StatusEffect", "Type": "Empowered", "Duration": 3000},
             {"class": "Heal", "Amount": 10, "Percent": 5}]},
         "Modifiers": [{"class": "CriticalStrike", "Chance": 50}, {"class": "BlockChance", "Chance": 25}, {"class": "Cooldown", "Archetype": "Ability", "Percent": -10},
             {"class": "Immunity", "Type": "Stunned", "Immunity": 30}, {"class": "Stat", "Type": "Speed", "Amount": 2},
             {"class": "Trigger", "Events": ["Stunned", "KilledEnemy"], "Actions": [{"class": "Heal", "Amount": 6}]}, {"class": "Trade", "Enabled": false}]}
        """;
}
