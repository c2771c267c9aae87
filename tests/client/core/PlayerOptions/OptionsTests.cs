/*
 * Covers the player's options: their keys and defaults, typed reading, change events and
 * persistence. An option holds its value as text, and Int, Bool, Float, KeyCode and enum reads are
 * parsed from that text and cached until the next change. GetOption hands out one shared object
 * per type, while CreateOption makes a fresh one that reads the stored text again, which the tests
 * use to see what was really saved. The preference store and the log come from CoreTestBase.
 */
using System.Globalization;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Settings;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Testing;

namespace Quarn.Client.Core.PlayerOptions;

public sealed class OptionsTests : CoreTestBase
{
    /// <summary>
    /// The key is "_option_" plus the enum member's name, so renaming a member would lose the
    /// values players have stored. Set reaches the in-memory store at once, but only Save writes
    /// the file that the second Preferences object reads.
    /// </summary>
    [Fact]
    public void Options_are_stored_under_option_and_their_name()
    {
        var fps = Options.GetOption(OptionType.TargetFps);
        Assert.Equal("_option_TargetFps", fps.Key);
        Assert.Equal(60, fps.Int);
        fps.Set(144);
        Assert.Equal("144", Prefs.Store.GetString("_option_TargetFps"));
        Options.Save();
        Assert.Equal("144", new Preferences(PrefsPath, Log).GetString("_option_TargetFps"));
    }

    [Fact]
    public void Get_option_hands_out_one_shared_object_and_create_option_a_new_one()
    {
        var a = Options.GetOption(OptionType.Map);
        Assert.Same(a, Options.GetOption(OptionType.Map));
        Assert.NotSame(a, Options.CreateOption(OptionType.Map));
    }

    /// <summary>
    /// Key bindings are kept as the decimal number of a KeyCode: "32" is Space and "113" is Q. A
    /// type without a default, including a number outside the enum, gives an empty text rather than
    /// an exception.
    /// </summary>
    public static TheoryData<OptionType, string> Defaults => new()
    {
        { OptionType.OpenedTab, "-1" },
        { OptionType.UseEquip1, "32" },
        { OptionType.UseEquip2, "113" },
        { OptionType.UseConsumable5, "53" },
        { OptionType.CancelUse, "306" },
        { OptionType.MoveMouse, "323" },
        { OptionType.Attack, "324" },
        { OptionType.Pickup, "102" },
        { OptionType.ChatPageDown, "281" },
        { OptionType.ToggleUI, "96" },
        { OptionType.SaveClip, "282" },
        { OptionType.EnemyNames, "1" },
        { OptionType.HideUI, "0" },
        { OptionType.Cursor, "3" },
        { OptionType.AttackX, "95" },
        { OptionType.SfxVolume, "100" },
        { OptionType.UIScale, "1" },
        { OptionType.OpacityMinimum, "0.05" },
        { OptionType.FadingDistance, "3" },
        { OptionType.GuiFollowStyle, "Fixed" },
        { OptionType.CameraFollowStyle, "Lerp" },
        { OptionType.WindowStyle, "Borderless" },
        { OptionType.CaptureQuality, "Low" },
        { OptionType.PlayerOpacity, "All" },
        { OptionType.EnemyDamageNumbers, "" },
        { (OptionType)12345, "" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Defaults_on_a_fresh_device(OptionType type, string expected) => Assert.Equal(expected, Options.GetOption(type).Value);

    /// <summary>
    /// Options are reached as first member plus i, so the five members of each group must stay
    /// consecutive in OptionType. Digit1 + i needs the same of the digit keys.
    /// </summary>
    [Fact]
    public void The_equipment_and_consumable_bindings_follow_each_other_by_number()
    {
        KeyCode[] equip = [KeyCode.Space, KeyCode.Q, KeyCode.E, KeyCode.R, KeyCode.F];
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(equip[i], Options.GetOption(OptionType.UseEquip1 + i).KeyCode);
            Assert.Equal(KeyCode.Digit1 + i, Options.GetOption(OptionType.UseConsumable1 + i).KeyCode);
        }
    }

    /// <summary>
    /// Frame rate follows graphics memory alone in these rows, while capturing also needs enough
    /// system memory: 2000 with 3000 stays off but still gets 30. Unknown graphics memory (null) is
    /// treated like a small amount.
    /// </summary>
    [Theory]
    [InlineData(500, 8000, "0", "15")]
    [InlineData(2000, 3000, "0", "30")]
    [InlineData(2000, 16000, "1", "30")]
    [InlineData(null, 16000, "0", "15")]
    public void Capture_defaults_follow_the_device_memory(int? graphics, int system, string enabled, string frameRate)
    {
        ClientContext.Current.Device.GraphicsMegabytes = graphics;
        ClientContext.Current.Device.SystemMegabytes = system;
        try
        {
            Assert.Equal((enabled, frameRate), (OptionDefaults.Get(OptionType.CaptureEnabled), OptionDefaults.Get(OptionType.CaptureFrameRate)));
        }
        finally
        {
            // Done in a finally block so that a failed assertion does not leave a made-up graphics
            // size on the device.
            ClientContext.Current.Device.GraphicsMegabytes = null;
        }
    }

    [Fact]
    public void Setting_the_same_text_fires_nothing_and_writes_nothing()
    {
        var option = Options.GetOption(OptionType.TargetFps);
        int heard = 0;
        option.OnChange += _ => heard++;
        option.Set("60");
        Assert.Equal(0, heard);
        // 60 is the default, so setting it leaves the store without an entry, and the option keeps
        // following the default.
        Assert.False(Prefs.Store.Has(option.Key));
        option.Set(60);
        Assert.Equal(0, heard);
        option.Set(30);
        // Assigning Value compares texts just as Set does, so only the step from 60 to 30 is
        // heard.
        option.Value = "30";
        Assert.Equal(1, heard);
    }

    [Fact]
    public void A_change_empties_every_cache_slot()
    {
        var option = Options.GetOption(OptionType.JoystickSize);
        option.Set(3);
        // These reads fill the Int, Bool and Float slots with 3. If Set left one of them filled,
        // the next line would still see the old number.
        Assert.Equal((3, true, 3f), (option.Int, option.Bool, option.ValueFloat(9f)));
        option.Set(5);
        Assert.Equal((5, true, 5f), (option.Int, option.Bool, option.Float));
        option.Set(0);
        Assert.False(option.Bool);
    }

    [Fact]
    public void Text_that_is_no_number_reads_0_off_and_the_first_default()
    {
        var option = Options.CreateOption(OptionType.UIScale);
        option.Set("lots");
        Assert.Equal((0, false), (option.Int, option.Bool));
        Assert.Equal(2.5f, option.ValueFloat(2.5f));
        // The first default is cached as the parsed result, so the 7 is ignored until another Set
        // empties the slot.
        Assert.Equal(2.5f, option.ValueFloat(7f));
        option.Set("1.5");
        Assert.Equal(1.5f, option.ValueFloat(7f));
    }

    [Fact]
    public void Value_enum_reads_names_without_case_and_numbers()
    {
        var option = Options.CreateOption(OptionType.FpsStyle);
        option.Set("fixed");
        Assert.Equal(FpsStyle.Fixed, option.ValueEnum(FpsStyle.Synced));
        option.Set("2");
        Assert.Equal(FpsStyle.Uncapped, option.ValueEnum(FpsStyle.Synced));
        option.Set("sideways");
        Assert.Equal(FpsStyle.Synced, option.ValueEnum(FpsStyle.Synced));
        // Unlike ValueFloat, a failed enum parse is not cached with its default: each call gets
        // the default it passed in.
        Assert.Equal(FpsStyle.Uncapped, option.ValueEnum(FpsStyle.Uncapped));
    }

    /// <summary>
    /// French and German write a decimal comma, so formatting with the current culture would store
    /// "1,25", which could not be read back the same way on another device.
    /// </summary>
    [Theory]
    [InlineData("fr-FR")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Fractions_are_stored_in_invariant_text_whatever_the_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var option = Options.GetOption(OptionType.OpacityMinimum);
            Assert.Equal(0.05f, option.Float);
            option.Set(1.25f);
            Assert.Equal("1.25", Prefs.Store.GetString("_option_OpacityMinimum"));
            // A new option has nothing cached, so it has to parse the stored text while the
            // foreign culture is still active.
            Assert.Equal(1.25f, Options.CreateOption(OptionType.OpacityMinimum).Float);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var option = Options.GetOption(OptionType.Chat);
        int heard = 0;
        // Subscribed first on purpose: an ordinary event call would stop at this exception and the
        // counter below would stay at 0.
        option.OnChange += static _ => throw new InvalidOperationException("listener broke");
        option.OnChange += _ => heard++;
        option.Set(KeyCode.T);
        Assert.Equal(1, heard);
        Assert.Equal("116", option.Value);
        Assert.Contains(Errors, static e => e.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Set_value_stores_without_changing_the_value_and_load_value_reads_it_back()
    {
        var option = Options.GetOption(OptionType.MusicVolume);
        int heard = 0;
        option.OnChange += _ => heard++;
        // SetValue writes the store only, so the shared object still reads 100 and raises no
        // event. Volume is the value divided by 100, which gives 1 here and 0.4 for the new option
        // that loads "40".
        option.SetValue("40");
        Assert.Equal(("100", "40", 0), (option.Value, option.LoadValue(), heard));
        Assert.Equal(1f, option.Volume);
        Assert.Equal(0.4f, Options.CreateOption(OptionType.MusicVolume).Volume);
    }

    [Fact]
    public void Key_bindings_read_the_engine_input()
    {
        using var t = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log });
        // Options find the keyboard through the context's runtime, so it must be set before a key
        // is read.
        ClientContext.Current.Runtime = t.Runtime;
        var up = Options.GetOption(OptionType.MoveUp);
        // One frame passes with the key up, so that the next frame is the one in which it goes
        // down.
        t.Runtime.RunFrame();
        t.Input.Hold(KeyCode.W);
        t.Frame(0.016);
        Assert.Equal((true, true, false), (up.GetKey(), up.GetKeyDown(), up.GetKeyUp()));
        t.Input.Release(KeyCode.W);
        t.Frame(0.016);
        Assert.Equal((false, false, true), (up.GetKey(), up.GetKeyDown(), up.GetKeyUp()));
    }
}
