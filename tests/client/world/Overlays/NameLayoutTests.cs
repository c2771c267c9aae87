using System.Numerics;
using Quarn.Client.Core.Factories;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Presentation;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine;
using Quarn.Engine.Text;
using Quarn.Model.Data;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>Where name labels stand and how they keep clear of each other, measured in the screen's plane.</summary>
public sealed class NameLayoutTests : IDisposable
{
    private const ushort Goblin = 200;
    private const ushort Hero = 201;

    private readonly EffectRuntime _t = new();
    private readonly List<EntityGui> _guis = [];

    public NameLayoutTests()
    {
        _t.Fixture.Define("""{"class": "enemy", "Type": 200, "Name": "Goblin"}""");
        _t.Fixture.Define("""{"class": "character", "Type": 201, "Name": "Hero"}""");
        var family = new FontFamily("main", Font.FixedMetric(_t.Runtime.Graphics, 16, "main-fixed"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Name>("name", (_, n) =>
        {
            n.Label.Font = family;
            n.Label.Size = 10;
        }));
        Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.ChatFilter).Set(false);
    }

    public void Dispose()
    {
        foreach (var gui in _guis)
        {
            gui.Return();
        }
        _t.Dispose();
    }

    private Name Named(uint id, ushort type, float x, float y, string name)
    {
        var f = _t.Fixture;
        f.Step(() => f.Batch(f.Spawn(id, type, x, y)));
        var entity = f.World.GetEntity(id)!;
        entity.SetPosition(new Ixen.Game.Shared.Vec2(x, y));
        var gui = new EntityGui(entity);
        _guis.Add(gui);
        gui.SetName(name);
        f.Step(() => f.Batch((id, () => f.Deliver(new NameData(name)))));
        return gui.NameLabel!;
    }

    /// <summary>A label's drawn text in the screen's plane, where it stands now.</summary>
    private static RectF Plane(Name name)
    {
        var at = NameLayout.ToPlane(name.Object.WorldPosition);
        var b = name.Label.TextBounds;
        return new RectF(at.X + b.X, at.Y + b.Y, b.Width, b.Height);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void A_label_stands_above_its_entity_in_small_type_on_the_overlay_layer()
    {
        var goblin = Named(2, Goblin, 10, 10, "Goblin");
        _t.Frame();
        var rect = Plane(goblin);
        var feet = NameLayout.ToPlane(goblin.Entity!.Object.WorldPosition);
        Assert.True(rect.Y >= feet.Y + goblin.Entity.GetSpriteHeightFirst() + Name.HeadGap - 0.01f, $"label bottom {rect.Y} under the head at {feet.Y}");
        // One line of text, not a tile and more of it.
        Assert.InRange(rect.Height, 0.2f, 0.6f);
        Assert.Equal(WorldSortingLayers.Overlays, goblin.Label.SortingLayer);
        Assert.True(WorldSortingLayers.Names.IndexOf(goblin.Label.SortingLayer) > WorldSortingLayers.Names.IndexOf(SpriteRig.EntitiesLayer));
    }

    [Fact]
    public void Two_names_side_by_side_are_stacked_the_nearer_keeps_its_place_and_a_lone_one_is_left_alone()
    {
        var near = Named(2, Goblin, 10, 10, "Goblin");
        var behind = Named(3, Goblin, 11, 10.2f, "Goblin");
        var alone = Named(4, Goblin, 30, 10, "Goblin");
        _t.Frame();

        Assert.Equal(0, near.Raise);
        Assert.True(behind.Raise > 0);
        Assert.Equal(0, alone.Raise);
        Assert.False(Overlap(Plane(near), Plane(behind)), $"{Plane(near)} and {Plane(behind)} overlap");
        Assert.All(new[] { near, behind, alone }, n => Assert.True(n.Shown));

        // Walked apart, the lifted label comes back down.
        behind.Entity!.SetPosition(new Ixen.Game.Shared.Vec2(20, 10.2f));
        _t.Frame();
        Assert.Equal(0, behind.Raise);
    }

    [Fact]
    public void The_players_own_name_keeps_its_place_even_behind_another()
    {
        var hero = Named(1, Hero, 10, 10.3f, "Hero");
        _t.Fixture.Step(() => _t.Fixture.Batch((1, () => _t.Fixture.Deliver(new ControlData(1)))));
        Assert.True(hero.Entity!.Controlled);
        var goblin = Named(2, Goblin, 10.5f, 10, "Goblin");
        _t.Frame();

        Assert.Equal(0, hero.Raise);
        Assert.True(goblin.Raise > 0);
        Assert.False(Overlap(Plane(hero), Plane(goblin)));
    }

    [Fact]
    public void In_a_fight_on_the_players_spot_names_stack_two_high_at_most_and_the_rest_fade()
    {
        // The player and two slimes on him: the player's name keeps its place, the nearer slime's rises one line,
        // and the one behind fades rather than building a third line over the character.
        var hero = Named(1, Hero, 10, 10.3f, "Hero");
        _t.Fixture.Step(() => _t.Fixture.Batch((1, () => _t.Fixture.Deliver(new ControlData(1)))));
        var near = Named(2, Goblin, 10.1f, 10.1f, "Goblin");
        var behind = Named(3, Goblin, 9.9f, 10.2f, "Goblin");
        _t.Frames(4, 0.1);

        Assert.Equal(0, hero.Raise);
        Assert.True(hero.Shown && near.Shown, "the player's name or the nearer slime's is not shown");
        Assert.InRange(near.Raise, 0.01f, NameLayout.MaxRaise);
        Assert.False(Overlap(Plane(hero), Plane(near)), $"{Plane(hero)} and {Plane(near)} overlap");
        Assert.True(behind.Crowded, $"a third name stacks over the player at raise {behind.Raise}");
        Assert.Equal(0, behind.Label.Alpha);

        // The nearer slime steps away: the one behind takes the free line.
        near.Entity!.SetPosition(new Ixen.Game.Shared.Vec2(20, 10.1f));
        _t.Frames(4, 0.1);
        Assert.True(behind.Shown && behind.Raise > 0, "the slime behind did not come back once there was room");
    }

    [Theory]
    [InlineData(0f, -0.05f)] // at the player's feet, just in front
    [InlineData(0.5f, -0.2f)] // a step aside and in front
    [InlineData(-0.3f, 0.1f)] // just behind
    public void No_other_name_prints_over_a_characters_figure(float dx, float dy)
    {
        var hero = Named(1, Hero, 10, 10.3f, "Hero");
        _t.Fixture.Step(() => _t.Fixture.Batch((1, () => _t.Fixture.Deliver(new ControlData(1)))));
        var other = Named(2, Goblin, 10 + dx, 10.3f + dy, "Loot Bag");
        // Another player three tiles off, with a bag at the same spot by its feet.
        var friend = Named(3, Hero, 13, 10.3f, "Friend");
        var bag = Named(4, Goblin, 13 + dx, 10.3f + dy, "Loot Bag");
        // Figures as tall as a character's (the fixture's pictures have no height of their own).
        hero.SetHeight(1.6f);
        friend.SetHeight(1.6f);
        _t.Frames(4, 0.1);
        Assert.Equal(1.6f, hero.Height);

        Assert.True(hero.Shown && hero.Raise == 0, "the player's own name moved or faded");
        foreach (var (character, name) in new[] { (hero, other), (friend, bag) })
        {
            var feet = NameLayout.ToPlane(character.Entity!.Object.WorldPosition);
            var figure = new RectF(feet.X - NameLayout.BodyHalfWidth, feet.Y, 2 * NameLayout.BodyHalfWidth, character.Height - Name.HeadGap);
            Assert.True(character.Shown, $"{character.Label.Text}'s name faded");
            Assert.True(name.Crowded || !Overlap(Plane(name), figure), $"the name {Plane(name)} prints over {character.Label.Text}'s figure {figure}");
            Assert.True(name.Crowded || !Overlap(Plane(name), Plane(character)), $"{Plane(name)} over the name {Plane(character)}");
        }
    }

    [Fact]
    public void In_a_crowd_no_two_shown_names_overlap_and_those_with_no_room_fade_out()
    {
        var names = Enumerable.Range(0, 8).Select(i => Named((uint)(10 + i), Goblin, 10 + (i % 2 * 0.3f), 10 + (i * 0.05f), "Goblin")).ToList();
        _t.Frames(4, 0.1);

        var shown = names.Where(n => n.Shown).ToList();
        var crowded = names.Where(n => n.Crowded).ToList();
        Assert.InRange(shown.Count, 2, 7);
        Assert.NotEmpty(crowded);
        Assert.Equal(names.Count, shown.Count + crowded.Count);
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.InRange(shown[i].Raise, 0, NameLayout.MaxRaise);
            for (int j = i + 1; j < shown.Count; j++)
            {
                Assert.False(Overlap(Plane(shown[i]), Plane(shown[j])), $"{shown[i].Entity!.EntityId} over {shown[j].Entity!.EntityId}");
            }
        }
        Assert.All(crowded, n => Assert.Equal(0, n.Label.Alpha));
        Assert.All(shown, n => Assert.Equal(1, n.Label.Alpha));

        // When the crowd thins, a faded label finds room and comes back.
        foreach (var n in shown)
        {
            n.Entity!.SetPosition(new Ixen.Game.Shared.Vec2(40 + n.Entity.EntityId * 5, 10));
        }
        _t.Frames(4, 0.1);
        // Still two high at most: of the pile left behind, a name at its place and one over it come back.
        Assert.Equal(2, crowded.Count(n => n.Shown));
    }

    [Fact]
    public void Arranging_a_crowd_again_and_again_allocates_nothing()
    {
        var names = Enumerable.Range(0, 8).Select(i => Named((uint)(30 + i), Goblin, 10 + (i % 2 * 0.3f), 10 + (i * 0.05f), "Goblin")).ToList();
        var layout = NameLayout.Of(_t.Runtime);
        layout.Arrange();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            layout.Arrange();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Contains(names, n => n.Crowded);
    }
    [Fact]
    public void A_bubble_stands_over_its_speakers_label_even_a_lifted_one_and_over_the_head_of_a_speaker_without_one()
    {
        ObjectFactory.AddPrefab(ObjectTemplate.Of<Bubbles.ChatBubble>("bubble"));
        // The normal bubble scale, whatever the stored options say.
        Core.PlayerOptions.Options.GetOption(Core.PlayerOptions.OptionType.ChatBubbleScale).Set(0);
        var near = Named(2, Goblin, 10, 10, "Goblin");
        var behind = Named(3, Goblin, 10.4f, 10.2f, "Goblin");
        var f = _t.Fixture;
        f.Step(() => f.Batch(f.Spawn(4, Goblin, 20, 10)));
        var unnamed = f.World.GetEntity(4)!;
        unnamed.SetPosition(new Ixen.Game.Shared.Vec2(20, 10));

        Bubbles.ChatBubble Say(Entity speaker)
        {
            var bubble = (Bubbles.ChatBubble)ObjectFactory.Get<Bubbles.ChatBubble>()!;
            bubble.View = static _ => null;
            bubble.Setup(speaker, "Over here!", Core.Combat.EntityMasks.Enemy, Bubbles.ChatBubble.DefaultLifetime, null, Model.Enums.InteractType.None);
            return bubble;
        }
        var bubbles = new[] { Say(near.Entity!), Say(behind.Entity!), Say(unnamed) };
        _t.Frames(3);
        Assert.True(behind.Raise > 0, "the second label was not lifted");

        // The bubble's bottom edge in the screen's plane, against the top of its speaker's label.
        float Bottom(Bubbles.ChatBubble b) => NameLayout.ToPlane(b.Follow.Goal!.Value).Y;
        foreach (var (bubble, label) in new[] { (bubbles[0], near), (bubbles[1], behind) })
        {
            float top = Plane(label).YMax;
            Assert.InRange(Bottom(bubble), top + Bubbles.ChatBubble.LabelGap - 0.01f, top + Bubbles.ChatBubble.LabelGap + 0.01f);
        }
        float head = NameLayout.ToPlane(unnamed.Object.WorldPosition).Y + unnamed.GetSpriteHeightFirst();
        Assert.Equal(head, Bottom(bubbles[2]), 2);
    }
    [Fact]
    public void Hit_numbers_are_sized_by_the_name_labels_scale_whatever_size_their_template_gives_in_font_pixels()
    {
        var goblin = Named(2, Goblin, 10, 10, "Goblin");
        var family = new FontFamily("main", Font.FixedMetric(_t.Runtime.Graphics, 16, "main-fixed"));
        Bubbles.WorldMessage Hit(bool important, float fontSize)
        {
            var message = _t.Runtime.Scene.CreateObject("hit").Add<Bubbles.WorldMessage>();
            message.ReturnToPool = static m => m.Object.SetActive(false);
            message.Label.Font = family;
            message.Label.Size = fontSize;
            message.Setup(goblin.Entity!, new WorldMessageDescription("-12", null, 1, 1, new Rgba(200, 68, 58), Vector3.Zero, important));
            return message;
        }
        var own = Hit(important: true, 10);
        var others = Hit(important: false, 10);
        var large = Hit(important: true, 40);
        _t.Frames(8);

        // Once popped in: the player's own hit half as tall again as a name's line, another's (at half scale)
        // three quarters of it, and the template's font size changes neither.
        float line = Plane(goblin).Height;
        float Drawn(Bubbles.WorldMessage m) => m.Label.TextBounds.Height * m.Object.LocalScale.Y;
        Assert.Equal(1.5f, Drawn(own) / line, 1);
        Assert.Equal(0.75f, Drawn(others) / line, 1);
        Assert.Equal(Drawn(own), Drawn(large), 2);
    }
    [Fact]
    public void A_hit_number_or_status_word_starts_over_its_targets_name_label_and_just_over_the_head_without_one()
    {
        var goblin = Named(2, Goblin, 10, 10, "Goblin");
        var f = _t.Fixture;
        f.Step(() => f.Batch(f.Spawn(3, Goblin, 20, 10)));
        var unnamed = f.World.GetEntity(3)!;
        unnamed.SetPosition(new Ixen.Game.Shared.Vec2(20, 10));
        _t.Frame();

        // As an entity asks for one: starting a fifth of a unit over its head.
        Bubbles.WorldMessage Show(Entity target)
        {
            var message = _t.Runtime.Scene.CreateObject("status").Add<Bubbles.WorldMessage>();
            message.ReturnToPool = static m => m.Object.SetActive(false);
            var offset = new Vector3(0, 0, -(target.GetSpriteHeightFirst() + 0.2f));
            message.Setup(target, new WorldMessageDescription("Burning", null, 1, 1, new Rgba(238, 132, 102), offset, true));
            return message;
        }
        var over = Show(goblin.Entity!);
        var plain = Show(unnamed);
        _t.Frame();

        float Bottom(Bubbles.WorldMessage m) => NameLayout.ToPlane(m.Object.WorldPosition).Y;
        Assert.True(over.Lift > 0, "the label was not in the way");
        Assert.True(Bottom(over) >= Plane(goblin).YMax + Bubbles.WorldMessage.LabelGap - 0.01f, $"message at {Bottom(over)} under the label's top {Plane(goblin).YMax}");
        Assert.Equal(0, plain.Lift);
        float head = NameLayout.ToPlane(unnamed.Object.WorldPosition).Y + unnamed.GetSpriteHeightFirst() + 0.2f;
        Assert.InRange(Bottom(plain), head, head + (Bubbles.WorldMessage.RiseSpeed * 0.1f));
    }

    [Fact]
    public void A_hit_number_rising_from_the_player_passes_over_every_name_on_its_way_and_hops_a_name_that_walks_into_it()
    {
        var family = new FontFamily("main", Font.FixedMetric(_t.Runtime.Graphics, 16, "main-fixed"));
        // The player, and a slime on its spot whose name the layout lifts one line over the player's.
        var hero = Named(1, Hero, 10, 10.3f, "Hero");
        _t.Fixture.Step(() => _t.Fixture.Batch((1, () => _t.Fixture.Deliver(new ControlData(1)))));
        var slime = Named(2, Goblin, 10.3f, 10, "Goblin");
        // A bag's name well away, and a figure without a name four tiles off.
        var bag = Named(3, Goblin, 20, 10, "Loot Bag");
        var f = _t.Fixture;
        f.Step(() => f.Batch(f.Spawn(4, Goblin, 14.2f, 9.2f)));
        var unnamed = f.World.GetEntity(4)!;
        unnamed.SetPosition(new Ixen.Game.Shared.Vec2(14.2f, 9.2f));
        _t.Frames(2, 0.05);
        Assert.True(slime.Raise > 0 && hero.Raise == 0, "the slime's name was not lifted over the player's");

        Bubbles.WorldMessage Show(Entity target, string text, bool important)
        {
            var message = _t.Runtime.Scene.CreateObject("hit").Add<Bubbles.WorldMessage>();
            message.ReturnToPool = static m => m.Object.SetActive(false);
            message.Label.Font = family;
            message.Label.Size = 10;
            var offset = new Vector3(0, 0, -(target.GetSpriteHeightFirst() + 0.2f));
            message.Setup(target, new WorldMessageDescription(text, null, 1, 1, new Rgba(200, 68, 58), offset, important));
            return message;
        }
        // The player's own hit, a status word in two lines on the player, and another's hit on the figure by the bag.
        var messages = new[] { Show(hero.Entity!, "-18", true), Show(hero.Entity!, "Slowed\nBleeding", true), Show(unnamed, "-7", false) };
        var names = new[] { hero, slime, bag };
        float start = 0, heroHitStart = 0;
        for (int frame = 0; frame < 26; frame++)
        {
            if (frame == 1)
            {
                // Nothing stood in the way of the number by the figure; the player's hit started over the slime's name.
                Assert.Equal(0, messages[2].Lift);
                start = NameLayout.ToPlane(messages[2].Object.WorldPosition).Y;
                heroHitStart = NameLayout.ToPlane(messages[0].Object.WorldPosition).Y;
                Assert.True(heroHitStart >= Plane(slime).YMax, $"the player's hit at {heroHitStart} starts under the slime's lifted name {Plane(slime)}");
            }
            if (frame == 6)
            {
                // The bag's owner steps in front of the rising number: its name now stands where the number goes next.
                bag.Entity!.SetPosition(new Ixen.Game.Shared.Vec2(14.1f, 9.2f));
            }
            _t.Frame(0.05);
            foreach (var m in messages.Where(m => m.Object.ActiveSelf && m.Object.LocalScale.X > 0))
            {
                foreach (var n in names.Where(n => n.Shown))
                {
                    Assert.False(Overlap(Drawn(m), Plane(n)), $"at {m.Time:0.00} s '{m.Label.Text}' {Drawn(m)} prints over the name '{n.Label.Text}' {Plane(n)}");
                }
            }
        }
        Assert.True(hero.Shown && slime.Shown && bag.Shown, "a name made way instead of the numbers");
        Assert.True(messages[2].Lift > 0, "the number by the figure did not hop the name that walked into its way");
        Assert.True(NameLayout.ToPlane(messages[2].Object.WorldPosition).Y > start, "the number did not rise");
    }

    /// <summary>A message's text in the screen's plane as drawn now, its scale's pop included.</summary>
    private static RectF Drawn(Bubbles.WorldMessage m)
    {
        var at = NameLayout.ToPlane(m.Object.WorldPosition);
        var b = m.Label.TextBounds;
        float s = m.Object.LocalScale.X;
        return new RectF(at.X + (b.X * s), at.Y + (b.Y * s), b.Width * s, b.Height * s);
    }
}
