/*
 * Drives entities in a fake world and checks what their presentation shows for it: floating
 * messages, flashes, effects, scale, armour, gestures and sounds. Each test builds its own world
 * through World(), spawns an entity, changes its simulation state or calls it directly, then
 * advances with Step or Frame. Results are read from the rig, the animation runner or the
 * fixture's records of messages, sounds and live effects. State written to the simulation reaches
 * the presentation only after a Step or Frame, so the assertions come after one.
 */
using System.Numerics;
using Quarn.Testing.Client;
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Rigs;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Presentation;

/// <summary>
/// Shares a collection name with TombstoneTests, and xUnit does not run the classes of one
/// collection in parallel with each other.
/// </summary>
[Collection(LibraryState.Name)]
public sealed class PresentationTests
{
    private const ushort Warrior = 768;
    private const ushort Slime = 512;

    /// <summary>
    /// The caller owns the result and disposes it with using. The type numbers in the JSON must
    /// match the Warrior and Slime constants, and the texture names must match those added above
    /// them.
    /// </summary>
    private static LookWorld World()
    {
        var w = new LookWorld();
        w.Textures.Add(w.Textures.Still("class-warrior"));
        w.Textures.Add(w.Textures.Still("enemy-slime"));
        w.Textures.Add(w.Textures.Still("item-armor"));
        w.Fixture.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        w.Fixture.Define("""{"class": "enemy", "Type": 512, "Name": "Slime", "Textures": ["enemy-slime"]}""");
        w.Fixture.Define("""{"class": "item", "Type": 2192, "Name": "Mail", "Textures": ["item-armor"], "SlotType": "Armor"}""");
        return w;
    }

    /// <summary>
    /// The cast is a check too: an entity with another kind of presentation fails the test here.
    /// </summary>
    private static EntityPresentation Of(Objects.Entity entity) => (EntityPresentation)entity.Presentation;

    [Fact]
    public void Status_words_that_arrive_together_are_one_notice_a_line_each_and_a_later_one_starts_above_it()
    {
        using var w = World();
        // The records callback delivers control of entity 5 as part of the spawn, which is what
        // makes the character the controlled one; the next assertion guards that precondition.
        var character = w.Spawn<Character>(5, Warrior, records: () => w.Fixture.Deliver(new ControlData(5)));
        Assert.True(character.Controlled);
        var presentation = Of(character);
        var three = Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Slowed, StatusEffects.Dazed, StatusEffects.Stunned);
        presentation.UpdateStatusEffects(three);
        var first = Assert.Single(w.Fixture.Recorder.Messages);
        Assert.Equal(3, first.Text.Split('\n').Length);
        Assert.All(first.Text.Split('\n'), word => Assert.False(string.IsNullOrWhiteSpace(word)));

        // A fifth of a second later the first has risen but a little: the next starts above its three lines.
        w.Fixture.Clock.Time += 0.2;
        // The mask still holds the three earlier effects, yet only Poisoned is announced: a notice
        // lists the bits that are new since the last call, not the whole mask.
        presentation.UpdateStatusEffects(three | Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Poisoned));
        Assert.Equal(2, w.Fixture.Recorder.Messages.Count);
        var second = w.Fixture.Recorder.Messages[1];
        Assert.Single(second.Text.Split('\n'));
        // Up is negative Z in the offset, so heights are negated. The first notice's top is its
        // start height, plus what it rose in 0.2 seconds, plus three lines of text.
        float firstTop = -first.Description.Offset.Z + (Bubbles.WorldMessage.RiseSpeed * 0.2f) + (3 * EntityPresentation.StatusWordLine);
        Assert.True(-second.Description.Offset.Z >= firstTop - 0.001f, $"second starts at {-second.Description.Offset.Z}, first reaches {firstTop}");

        // Long after, a new word starts low again.
        w.Fixture.Clock.Time += 5;
        // Burning is the only new bit here. With the earlier notices long gone there is nothing to
        // stack above, so its offset equals the very first one's.
        presentation.UpdateStatusEffects(three | Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Poisoned) | Quarn.Model.Functions.StatusEffect.CreateMask(StatusEffects.Burning));
        Assert.Equal(first.Description.Offset.Z, w.Fixture.Recorder.Messages[2].Description.Offset.Z, 4);
    }

    [Fact]
    public void Server_damage_shows_one_number_and_flashes_for_a_fifth_of_a_second()
    {
        using var w = World();
        var character = w.Spawn<Character>(5, Warrior);
        var rig = (EntityRig)character.Rig!;
        // GetEntityById hands back a reference into the simulation, so this assignment changes the
        // stored entity and not a copy.
        w.World.Simulation.GetEntityById(5).ServerDamage = 12;
        w.Fixture.Step();
        Assert.Equal(["-12"], w.Messages);
        // Showing the damage also resets it to zero, which is why the second Step below adds no
        // further message.
        Assert.Equal(0, w.World.Simulation.GetEntityById(5).ServerDamage);
        Assert.Equal(EntityPresentation.HitFlashSeconds, Of(character).HitFlashTime);
        w.Fixture.Step();
        Assert.Single(w.Messages);

        // White flash while it lasts, then none.
        w.Fixture.Frame(0.05f);
        // In the rig's colour vector Y encodes the flash colour, with 1 for white, and Z its
        // strength.
        Assert.Equal(1f, rig.Color.Y);
        Assert.True(rig.Color.Z > 0, $"flash {rig.Color.Z}");
        // Four more frames bring the total to 0.25 seconds, just past the flash's fifth of a
        // second.
        w.Fixture.Frame(0.05f);
        w.Fixture.Frame(0.05f);
        w.Fixture.Frame(0.05f);
        w.Fixture.Frame(0.05f);
        Assert.Equal(0f, rig.Color.Z);
    }

    /// <summary>
    /// With a maximum of 100 these are percentages: 20 pulses and 25 does not, so the limit lies
    /// above 20 and no higher than 25.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(25, false)]
    public void A_friend_low_on_health_pulses_red_once_a_second(int health, bool pulses)
    {
        using var w = World();
        // The maximum must arrive with the spawn, as the health set below is judged against it.
        var character = w.Spawn<Character>(5, Warrior, records: () => w.Fixture.Deliver(new MaxHealthData(100)));
        var rig = (EntityRig)character.Rig!;
        w.World.Simulation.GetEntityById(5).ServerHealth = health;
        for (int i = 0; i < 5; i++)
        {
            w.Fixture.Frame(0.07f);
            // Read after the frame, so that the expected strength uses the same time as the frame
            // just drawn.
            double t = w.Fixture.Clock.Time;
            if (pulses)
            {
                Assert.Equal(EntityRig.GetHFromColor(new Vector4(1, 0, 0, 1)), rig.Color.Y);
                // The strength swings between 0 and 0.6 with a period of one second: at t = 0.25
                // the sine is 1 and gives 0.6, at t = 0.75 it is -1 and gives 0.
                Assert.Equal((float)((Math.Sin(2 * Math.PI * t) + 1) * 0.3), rig.Color.Z, 4);
            }
            else
            {
                // Without a pulse the vector rests at white with zero strength.
                Assert.Equal(new Vector2(1, 0), new Vector2(rig.Color.Y, rig.Color.Z));
            }
        }
        // The outline follows the player's target.
        Assert.Equal(EntityRig.GetHFromColor(new Vector4(0, 0, 0, 1)), rig.Color.X);
    }

    [Fact]
    public void Heals_show_their_amount_and_an_effect_only_on_an_opaque_entity()
    {
        using var w = World();
        var slime = w.Spawn<Enemy>(6, Slime);
        ref var state = ref w.World.Simulation.GetEntityById(6);
        // Too faded for the heal effect, though the "+7" text still appears.
        slime.Opacity = 0.4f;
        state.ServerHeal = 7;
        w.Fixture.Step();
        Assert.Equal(["+7"], w.Messages);
        Assert.Empty(w.Look.Live("heal"));

        slime.Opacity = 1f;
        // A heal of zero shows nothing, so the message count stays at one.
        slime.WorldMessageHeal(0);
        Assert.Single(w.Messages);
        slime.WorldMessageHeal(3);
        Assert.Equal(["+7", "+3"], w.Messages);
        Assert.Single(w.Look.Live("heal"));
    }

    [Fact]
    public void A_new_entity_grows_in_over_a_quarter_second_past_full_size_and_settles()
    {
        using var w = World();
        var slime = w.Spawn<Enemy>(6, Slime);
        // The second control value, 1.56, lies above 1 and makes the curve overshoot before it
        // comes back to 1.
        var curve = new BezierCurve(0.34f, 1.56f, 0.64f, 1f);
        // Half of the quarter second, so the scale should be the curve's value at 0.5.
        w.Fixture.Frame(0.125f);
        float half = Bezier.Lerp(0.5f, curve);
        Assert.Equal(half, slime.Object.LocalScale.X, 5);
        // Guards the overshoot itself; the comparison above would also hold for a curve that never
        // passed full size.
        Assert.True(half > 1, $"half way {half}");
        w.Fixture.Frame(0.125f);
        Assert.Equal(Vector3.One, slime.Object.LocalScale);
        // Time beyond the end must not carry the scale on past one.
        w.Fixture.Frame(0.5f);
        Assert.Equal(Vector3.One, slime.Object.LocalScale);
    }

    [Fact]
    public void Status_effect_visuals_follow_the_mask_and_go_while_faded_or_after_a_jump()
    {
        using var w = World();
        var slime = w.Spawn<Enemy>(6, Slime);
        var presentation = Of(slime);
        w.World.Simulation.GetEntityById(6).StatusEffects = StatusEffects.Slowed.GetMask() | StatusEffects.Burning.GetMask();
        w.Fixture.Step();
        // The test joins the two lists in a fixed order, so it does not depend on which visual was
        // made first.
        Assert.Equal(["status Slowed", "status Burning"], w.Look.Live("status Slowed").Concat(w.Look.Live("status Burning")).Select(e => e.Kind));
        Assert.NotNull(presentation.GetStatusEffectVisual(StatusEffects.Burning));

        w.World.Simulation.GetEntityById(6).StatusEffects = StatusEffects.Burning.GetMask();
        w.Fixture.Step();
        Assert.Empty(w.Look.Live("status Slowed"));
        Assert.Single(w.Look.Live("status Burning"));

        // Faded below 0.4, an entity shows none; opaque again, it shows them again.
        slime.Opacity = 0.3f;
        // The mask is untouched; the Step alone compares opacity and removes the visual, and the
        // later one brings it back from the same mask.
        w.Fixture.Step();
        Assert.Empty(w.Look.Live("status Burning"));
        slime.Opacity = 1f;
        w.Fixture.Step();
        Assert.Single(w.Look.Live("status Burning"));

        // Works without a Step. The remembered mask must go to None along with the visuals, or it
        // would claim effects that are no longer drawn.
        slime.ClearStatusEffects();
        Assert.Empty(w.Look.Live("status Burning"));
        Assert.Equal(StatusEffects.None, presentation.SyncedStatusEffects);
    }

    [Fact]
    public void A_vulnerable_entity_is_drawn_without_armour_until_the_effect_ends()
    {
        using var w = World();
        var character = w.Spawn<Character>(5, Warrior);
        var rig = (EntityRig)character.Rig!;
        ref var state = ref w.World.Simulation.GetEntityById(5);
        // The middle value is the armour, here the type number of the Mail defined in World().
        state.Appearance = new Appearance(0, 2192, 0);
        w.Fixture.Step();
        Assert.Equal((ushort)2192, rig.ArmorDefinition?.Type);
        w.World.Simulation.GetEntityById(5).StatusEffects = StatusEffects.Vulnerable.GetMask();
        w.Fixture.Step();
        // Only the rig loses the armour. The test does not set the appearance again, so the
        // armour's return below comes from the value still held in the state.
        Assert.Null(rig.ArmorDefinition);
        w.World.Simulation.GetEntityById(5).StatusEffects = StatusEffects.None;
        w.Fixture.Step();
        Assert.Equal((ushort)2192, rig.ArmorDefinition?.Type);
    }

    [Fact]
    public void A_gesture_plays_the_use_rig_and_faces_the_target_right_when_level_with_it()
    {
        using var w = World();
        w.Textures.Add(w.Textures.Still("rig-_"));
        var drink = new AnimationLoop("drink", false, false, 1, AnimationPhase.Still, [w.Textures.NextFrame(), w.Textures.NextFrame()]);
        w.Textures.Add(new AnimationSwitch("rig-Potion", [drink]));
        w.Fixture.Define("""{"class": "item", "Type": 3368, "Name": "Potion", "Sfx": "gulp", "Consumable": {"Enabled": true, "Rig": "rig-Potion", "Sfx": "sip"}}""");
        var character = w.Spawn<Character>(5, Warrior, x: 4, y: 4);
        var runner = character.Animation!;
        // Target and character share x = 4, so there is no left or right to choose and the figure
        // stays unflipped. The item's own sound plays before its consumable's, both ahead of the
        // next frame.
        character.PlayAbilityGesture(3368, new Vec2(4, 9));
        Assert.Equal(["gulp", "sip"], w.Sounds);
        w.Fixture.Frame();
        Assert.Same(drink, runner.CurrentLoop);
        Assert.False(runner.Flipped);
        // Played through, the gesture ends; the next one faces a target to the left.
        for (int i = 0; i < 4; i++)
        {
            w.Fixture.Frame(0.1f);
        }
        Assert.NotSame(drink, runner.CurrentLoop);
        // The target's x of 3 is less than the character's 4, which flips the figure.
        character.PlayAbilityGesture(3368, new Vec2(3, 4));
        w.Fixture.Frame();
        Assert.Same(drink, runner.CurrentLoop);
        Assert.True(runner.Flipped);
        // A type without a definition plays nothing.
        character.PlayAbilityGesture(999, new Vec2(0, 0));
        // Two gestures with two sounds each make four; the undefined type added none.
        Assert.Equal(4, w.Sounds.Length);
    }

    [Fact]
    public void Quest_start_and_completion_messages_show_their_localised_text_with_the_quest_name()
    {
        // A fresh folder name for each run keeps parallel or aborted runs from sharing files.
        string root = Path.Combine(Path.GetTempPath(), "quarn-quest-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "en"));
        File.WriteAllLines(Path.Combine(root, "en", "Game.txt"),
            ["message.queststart=New quest: {quest}", "message.questcomplete=Quest complete: {quest}"]);
        try
        {
            // Set before the world is built, so that everything made in it finds these texts.
            OwnContext.Get().Localization = new Quarn.Client.Core.Localization.LocalizationService(root, "en", "en");
            using var w = World();
            var character = w.Spawn<Character>(5, Warrior, records: () => w.Fixture.Deliver(new ControlData(5)));
            // An unknown quest falls back to the generic name; the text around it is the table's, never the key.
            Of(character).WorldMessageQuestStarted(4000);
            // A fake message never ends, so the second queued one would wait for ever: a second figure shows it.
            var other = w.Spawn<Character>(6, Warrior, x: 3, y: 3);
            Of(other).WorldMessageQuestCompleted(4000, 0);
            // Six seconds of frames give the queued messages time to come up.
            for (int i = 0; i < 12; i++)
            {
                w.Fixture.Frame(0.5f);
            }
            Assert.Equal(["New quest: Quest", "Quest complete: Quest"], w.Messages);
        }
        finally
        {
            // The world is disposed on leaving the try block, so the folder goes only after that.
            Directory.Delete(root, recursive: true);
        }
    }
}
