/*
 * Fills the lights, mapObjects, objects, effects, sfx and music sections of the manifest tree in
 * _root, and hands the particle sprite and the sounds they name to File. Each Build method turns
 * fixed tables into its own sections, and none of them reads what another wrote. Sounds are stored
 * as recipes of voices, which are rendered and encoded only when BuildSounds or BuildMusic runs.
 * EffectTable and the label lists give out names from the same tables without building anything,
 * and NamedFiles walks a manifest to collect the paths in it.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quarn.Model.Enums;
using P = Quarn.Content.Generation.Palette;
using S = Quarn.Content.Generation.Sound;
using W = Quarn.Content.Generation.Sound.Wave;

namespace Quarn.Content.Generation;

internal sealed partial class AssetSet
{
    /// <summary>The 64 names of the effect factory's table with the kind each gives.</summary>
    public static IEnumerable<(string Name, string Kind)> EffectTable()
    {
        // Names whose kind follows from their spelling. The order matters:
        // BuildLightsObjectsAndEffects counts through the sequence to set rate, lifetime, speed
        // and some colours, so a name inserted in the middle changes the look of those after it.
        string[] regular =
        [
            "akuji-smoke", "aoe", "bleeding", "bomb", "burning", "campfire", "candle", "charmed", "cicero-smash", "cloud",
            "conveyor-down", "conveyor-left", "conveyor-left-empty", "conveyor-right", "conveyor-up", "drive-wheel", "dune-smash",
            "dunes-flag", "fire-bomb", "golem-gauntlet", "heal", "information", "invulnerable", "kitsune", "lava", "leaves",
            "poisoned", "quest", "river-down", "river-left", "river-right", "river-up", "rooted", "slowed", "spa", "spinner",
            "stone-smash", "stunned", "vulnerable", "waterfall", "waterfall-spray", "waterwheel", "wishbone",
        ];
        foreach (string name in regular)
        {
            // Each hyphenated part gets a capital and the parts are joined, so conveyor-left-empty
            // becomes ConveyorLeftEmptyEffect. An empty part, as from a double hyphen, would throw
            // at p[0].
            string kind = string.Concat(name.Split('-').Select(static p => char.ToUpperInvariant(p[0]) + p[1..])) + "Effect";
            yield return (name, kind);
        }
        (string, string)[] named =
        [
            ("armored3", "ArmoredEffect"), ("bamboofountain", "BambooFountainEffect"), ("bamboofountain2", "BambooFountain2Effect"),
            ("bambootilt", "BambooTiltEffect"), ("bluebanner", "BlueBannerEffect"), ("empowered3", "EmpoweredEffect"), ("fury3", "FuryEffect"),
            ("gloop", "GloopBombEffect"), ("grass", "LongGrassEffect"), ("greenbanner", "GreenBannerEffect"), ("hammer", "DokaiHammerEffect"),
            ("healing3", "HealingEffect"), ("lilypads", "LilypadEffect"), ("obsidian", "ObsidianChunksEffect"), ("peaks", "PeaksBombEffect"),
            ("purplebanner", "PurpleBannerEffect"), ("redbanner", "RedBannerEffect"), ("shroom", "ShroomBombEffect"), ("speedy3", "SpeedyEffect"),
            ("stonefountain", "StoneFountainEffect"), ("vine-aoe", "VinesEffect"),
        ];
        // These kinds cannot be derived by the rule above, which would turn grass into GrassEffect
        // where LongGrassEffect is wanted. They come after the regular names and continue the same
        // count.
        foreach ((string, string) n in named)
        {
            yield return n;
        }
    }

    private void BuildLightsObjectsAndEffects()
    {
        var lights = new JsonArray();
        // The colour is a palette index, which PaletteColor converts for the manifest. Flicker is
        // set for flames and lava and left off for the steady glows.
        foreach ((string name, byte colour, double radius, double intensity, bool flicker) in new[]
        {
            ("Torch", P.Orange3, 4.0, 1.0, true), ("Portal", P.Purple3, 3.0, 0.8, false), ("Water Glow", P.Blue3, 2.5, 0.5, false),
            ("Campfire", P.Orange2, 5.0, 1.0, true), ("Player", P.Paper, 3.0, 0.6, false), ("Lava", P.Red3, 3.0, 0.9, true),
            ("Candle", P.Gold3, 2.0, 0.7, true), ("Fire", P.Orange3, 4.0, 1.0, true),
        })
        {
            // The library registers each under its name lower-cased with spaces as hyphens ("Water Glow" is "water-glow").
            lights.Add(new JsonObject { ["name"] = name, ["color"] = PaletteColor(colour), ["radius"] = radius, ["intensity"] = intensity, ["flicker"] = flicker });
        }
        // Assigning by key replaces a section of the same name, so running the method again would
        // not add the lights twice.
        _root["lights"] = new JsonObject { ["lights"] = lights };

        var mapObjects = new JsonArray();
        foreach (string type in new[] { "Character", "Environment", "Environment3d", "Enemy", "Item", "Npc", "Container", "Blessing", "Portal", "Tutorial", "Shop" })
        {
            // The rig separates three ways of showing an object: Character and Npc are entities,
            // Environment3d is a mesh, and any other type, Enemy included, is a sprite. A type
            // added to the list becomes a sprite unless it is named in this condition.
            mapObjects.Add(new JsonObject { ["name"] = type.ToLowerInvariant(), ["worldObjectType"] = type, ["rig"] = type is "Character" or "Npc" ? "entity" : type == "Environment3d" ? "mesh" : "sprite" });
        }
        _root["mapObjects"] = new JsonObject { ["mapObjects"] = mapObjects };

        var objects = new JsonArray();
        foreach (string kind in new[] { "WorldMessage", "HealthBar", "NameLabel", "Shadow", "ChatBubble", "ResetEffect", "ForceGizmo", "MoveGizmo", "ProjectileGizmo", "AoeGizmo", "SlashGizmo", "Tombstone", "Spectator" })
        {
            objects.Add(new JsonObject { ["kind"] = kind });
        }
        _root["objects"] = new JsonObject { ["objects"] = objects };

        var effects = new JsonArray();
        int i = 0;
        // Ambient effects play a looping sound while they show.
        var ambient = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["campfire"] = "fire", ["candle"] = "fire", ["lava"] = "lava", ["waterfall"] = "water", ["waterfall-spray"] = "water",
            ["river-down"] = "water", ["river-left"] = "water", ["river-right"] = "water", ["river-up"] = "water", ["spa"] = "water",
            ["stonefountain"] = "water", ["bamboofountain"] = "water", ["bamboofountain2"] = "water", ["waterwheel"] = "water",
        };
        // The values in ambient are labels from the world group of s_sfx, so renaming a clip there
        // means changing them here too. A name without an entry gets an empty sfx.
        foreach ((string name, string kind) in EffectTable())
        {
            // The counter is read for the ramp before it goes up and for the numbers below
            // afterwards. The first effect passes 0 to EffectRamp, and then i is 1: rate 8 + 1 * 4
            // = 12, lifetime 0.6 + 0.2 = 0.8, speed 0.5 + 0.5 = 1. The remainders have cycles of
            // 5, 4 and 3, so a combination returns only after 60 effects. Rounding keeps
            // floating-point residue out of the JSON.
            byte[] ramp = P.Ramps[EffectRamp(name, i++)];
            effects.Add(new JsonObject
            {
                ["name"] = name,
                ["kind"] = kind,
                ["sfx"] = ambient.GetValueOrDefault(name, ""),
                ["sprite"] = "effect-particle",
                ["color"] = PaletteColor(ramp[2]),
                ["rate"] = 8 + (i % 5 * 4),
                ["lifetime"] = Math.Round(0.6 + (i % 4 * 0.2), 3),
                ["speed"] = Math.Round(0.5 + (i % 3 * 0.5), 3),
                // Bursts end when their particles stop; a looping heal would stay on the healed for good.
                ["loop"] = !name.Contains("smash", StringComparison.Ordinal) && !name.Contains("bomb", StringComparison.Ordinal) && name is not ("heal" or "vine-aoe"),
            });
        }
        // A level-up is a short burst the world takes by its kind, not by an effect name.
        effects.Add(new JsonObject
        {
            ["name"] = "level-up",
            ["kind"] = "LevelUpEffect",
            ["sfx"] = "",
            ["sprite"] = "effect-particle",
            ["color"] = PaletteColor(P.Paper),
            ["rate"] = 40,
            ["lifetime"] = 0.8,
            ["speed"] = 1.5,
            ["loop"] = false,
        });
        // Walking the enum means that a new weather type gets an entry by itself, with the
        // fallback colour and the slower speed until it is given its own. None has nothing to show
        // and is skipped.
        foreach (WeatherType w in Enum.GetValues<WeatherType>())
        {
            if (w == WeatherType.None)
            {
                continue;
            }
            // Only the name is lower-cased: SandStorm gives the name weather-sandstorm, the kind
            // SandStormEffect and the weather SandStorm. These entries carry a weather field and
            // no sfx.
            effects.Add(new JsonObject
            {
                ["name"] = "weather-" + w.ToString().ToLowerInvariant(),
                ["kind"] = w + "Effect",
                ["weather"] = w.ToString(),
                ["sprite"] = "effect-particle",
                ["color"] = PaletteColor(w switch { WeatherType.Rain => P.Blue3, WeatherType.Snow => P.Paper, WeatherType.SandStorm => P.Sand2, _ => P.Orange3 }),
                ["rate"] = 60,
                ["lifetime"] = 2.0,
                ["speed"] = w == WeatherType.Rain ? 8.0 : 1.5,
                ["loop"] = true,
            });
        }
        // One pale dot serves all the effects, as each entry brings its own colour. A radius of 2
        // around (2, 2) spans the 4 × 4 canvas from edge to edge.
        var particle = new PixelCanvas(4, 4);
        particle.Disc(2, 2, 2, P.Paper);
        // The path here and the texture below must stay equal, and the sprite's name must match
        // the sprite field of the effects above, or the manifest would point at something that
        // does not exist.
        File("Sprites/effect-particle.png", IndexedPng.Encode(particle));
        _root["effects"] = new JsonObject { ["particleSprites"] = Json.Array(new JsonObject { ["name"] = "effect-particle", ["texture"] = "Sprites/effect-particle.png" }), ["effects"] = effects };
    }

    // ---- Sound effects ---------------------------------------------------------------------------------------

    /// <summary>Sound effects by group: label, server id (0 for none) and how it is made.</summary>
    private static readonly (string Group, (string Label, uint ServerId, Func<float[]> Make)[] Clips)[] s_sfx =
    [
        ("ui",
        [
            ("button-click", 0, () => S.Render(0.08, new S.Voice(W.Square, 880, 660, 0, 0.06, 0.4))),
            ("button-hover", 0, () => S.Render(0.05, new S.Voice(W.Sine, 1320, 1320, 0, 0.04, 0.2))),
            ("slot-item", 0, () => S.Render(0.1, new S.Voice(W.Triangle, 520, 780, 0, 0.08, 0.5))),
            ("ui-success", 0, () => S.Render(0.35, new S.Voice(W.Square, S.Note(72), S.Note(72), 0, 0.12, 0.3), new S.Voice(W.Square, S.Note(79), S.Note(79), 0.12, 0.2, 0.3))),
            ("ui-error", 0, () => S.Render(0.3, new S.Voice(W.Saw, 220, 180, 0, 0.12, 0.4), new S.Voice(W.Saw, 180, 150, 0.14, 0.14, 0.4))),
            ("currency-spend", 0, () => S.Render(0.25, new S.Voice(W.Triangle, 1200, 1600, 0, 0.08, 0.4), new S.Voice(W.Triangle, 1600, 2000, 0.08, 0.12, 0.3))),
            ("coin-burst", 0, () => S.Render(0.4, new S.Voice(W.Triangle, 1800, 2400, 0, 0.1, 0.3), new S.Voice(W.Triangle, 2000, 2600, 0.1, 0.1, 0.3), new S.Voice(W.Triangle, 2200, 2800, 0.2, 0.15, 0.3))),
            ("level-stored", 10, () => S.Render(0.6, new S.Voice(W.Square, S.Note(67), S.Note(67), 0, 0.12, 0.3), new S.Voice(W.Square, S.Note(71), S.Note(71), 0.12, 0.12, 0.3), new S.Voice(W.Square, S.Note(74), S.Note(74), 0.24, 0.3, 0.3))),
            ("quest-start", 11, () => S.Render(0.5, new S.Voice(W.Triangle, S.Note(62), S.Note(62), 0, 0.2, 0.5), new S.Voice(W.Triangle, S.Note(69), S.Note(69), 0.2, 0.3, 0.5))),
            ("quest-complete", 12, () => S.Render(0.8, new S.Voice(W.Square, S.Note(72), S.Note(72), 0, 0.15, 0.3), new S.Voice(W.Square, S.Note(76), S.Note(76), 0.15, 0.15, 0.3), new S.Voice(W.Square, S.Note(79), S.Note(79), 0.3, 0.15, 0.3), new S.Voice(W.Square, S.Note(84), S.Note(84), 0.45, 0.35, 0.3))),
            ("ability-ready-1", 0, () => S.Render(0.2, new S.Voice(W.Sine, S.Note(76), S.Note(76), 0, 0.18, 0.4))),
            ("ability-ready-2", 0, () => S.Render(0.2, new S.Voice(W.Sine, S.Note(79), S.Note(79), 0, 0.18, 0.4))),
            ("ability-ready-3", 0, () => S.Render(0.2, new S.Voice(W.Sine, S.Note(83), S.Note(83), 0, 0.18, 0.4))),
            ("ability-ready-4", 0, () => S.Render(0.2, new S.Voice(W.Sine, S.Note(86), S.Note(86), 0, 0.18, 0.4))),
            ("ability-ready-5", 0, () => S.Render(0.2, new S.Voice(W.Sine, S.Note(88), S.Note(88), 0, 0.18, 0.4))),
            ("trade", 13, () => S.Render(0.3, new S.Voice(W.Triangle, 660, 990, 0, 0.25, 0.4))),
            ("scroll", 0, () => S.Render(0.4, new S.Voice(W.Noise, 4000, 2000, 0, 0.35, 0.3))),
        ]),
        ("combat",
        [
            ("sword-swing", 20, () => S.Render(0.2, new S.Voice(W.Noise, 3000, 800, 0, 0.18, 0.5))),
            ("bow-shot", 21, () => S.Render(0.2, new S.Voice(W.Triangle, 300, 120, 0, 0.12, 0.5), new S.Voice(W.Noise, 5000, 3000, 0, 0.08, 0.2))),
            ("magic-cast", 22, () => S.Render(0.35, new S.Voice(W.Sine, 400, 1200, 0, 0.3, 0.4), new S.Voice(W.Triangle, 800, 1600, 0.05, 0.25, 0.2))),
            ("enemy-shot", 23, () => S.Render(0.2, new S.Voice(W.Square, 500, 250, 0, 0.15, 0.3))),
            ("enemy-hit", 24, () => S.Render(0.15, new S.Voice(W.Noise, 1500, 400, 0, 0.12, 0.6))),
            ("enemy-death", 25, () => S.Render(0.5, new S.Voice(W.Saw, 300, 60, 0, 0.45, 0.5), new S.Voice(W.Noise, 800, 200, 0, 0.3, 0.3))),
            ("death", 26, () => S.Render(1.0, new S.Voice(W.Triangle, S.Note(57), S.Note(45), 0, 0.9, 0.6))),
            ("armor-hit", 27, () => S.Render(0.15, new S.Voice(W.Square, 1500, 1200, 0, 0.1, 0.3), new S.Voice(W.Noise, 6000, 6000, 0, 0.05, 0.2))),
            ("armor-break", 28, () => S.Render(0.5, new S.Voice(W.Noise, 3000, 500, 0, 0.45, 0.6), new S.Voice(W.Square, 900, 300, 0, 0.2, 0.3))),
            ("armor-regen", 29, () => S.Render(0.4, new S.Voice(W.Sine, 500, 1500, 0, 0.35, 0.4))),
            ("critical-strike", 30, () => S.Render(0.25, new S.Voice(W.Square, 1800, 900, 0, 0.1, 0.4), new S.Voice(W.Noise, 2500, 600, 0.02, 0.2, 0.4))),
            ("block", 31, () => S.Render(0.2, new S.Voice(W.Square, 300, 280, 0, 0.1, 0.5), new S.Voice(W.Noise, 2000, 1000, 0, 0.1, 0.3))),
            ("heal", 32, () => S.Render(0.5, new S.Voice(W.Sine, S.Note(72), S.Note(79), 0, 0.45, 0.4), new S.Voice(W.Sine, S.Note(76), S.Note(84), 0.05, 0.4, 0.2))),
        ]),
        ("items",
        [
            ("drop", 40, () => S.Render(0.2, new S.Voice(W.Triangle, 400, 200, 0, 0.15, 0.5))),
            ("drink", 41, () => S.Render(0.35, new S.Voice(W.Sine, 300, 600, 0, 0.1, 0.4), new S.Voice(W.Sine, 350, 700, 0.12, 0.1, 0.4), new S.Voice(W.Sine, 400, 800, 0.24, 0.1, 0.4))),
            ("eat", 42, () => S.Render(0.3, new S.Voice(W.Noise, 900, 600, 0, 0.08, 0.5), new S.Voice(W.Noise, 900, 600, 0.15, 0.08, 0.5))),
            ("chest-open", 43, () => S.Render(0.4, new S.Voice(W.Saw, 120, 200, 0, 0.3, 0.4))),
        ]),
        ("world",
        [
            ("grass", 50, () => S.Render(0.12, new S.Voice(W.Noise, 3000, 2000, 0, 0.1, 0.25))),
            ("dirt", 51, () => S.Render(0.12, new S.Voice(W.Noise, 1200, 800, 0, 0.1, 0.3))),
            ("sand", 52, () => S.Render(0.12, new S.Voice(W.Noise, 5000, 4000, 0, 0.1, 0.2))),
            ("water", 53, () => S.Render(0.2, new S.Voice(W.Sine, 500, 250, 0, 0.15, 0.3), new S.Voice(W.Noise, 2500, 1500, 0, 0.15, 0.15))),
            ("stone", 54, () => S.Render(0.1, new S.Voice(W.Square, 200, 150, 0, 0.05, 0.2), new S.Voice(W.Noise, 2000, 1500, 0, 0.06, 0.2))),
            ("wood", 55, () => S.Render(0.1, new S.Voice(W.Triangle, 250, 180, 0, 0.08, 0.4))),
            ("lava", 56, () => S.Render(0.3, new S.Voice(W.Noise, 400, 200, 0, 0.3, 0.4))),
            ("portal", 57, () => S.Render(0.8, new S.Voice(W.Sine, 200, 800, 0, 0.7, 0.3), new S.Voice(W.Sine, 300, 1200, 0.1, 0.6, 0.2))),
            ("fire", 58, () => S.Render(1.0, new S.Voice(W.Noise, 600, 500, 0, 1.0, 0.2))),
        ]),
    ];

    /// <summary>
    /// Reads the labels only. The Make functions are not called, so listing the names costs no
    /// rendering.
    /// </summary>
    public static IEnumerable<string> SfxLabels() => s_sfx.SelectMany(static g => g.Clips.Select(static c => c.Label));

    private void BuildSounds()
    {
        var groups = new JsonArray();
        // The table's order is kept in the manifest, both for the groups and for the clips within
        // each.
        foreach (var g in s_sfx)
        {
            var clips = new JsonArray();
            foreach (var c in g.Clips)
            {
                // The group is not part of the path, so a label must be unique across all groups;
                // otherwise two clips would claim the same file name.
                string path = "Sfx/" + c.Label + ".wav";
                // Make renders the samples at this point, and S.Wav encodes them. In the table,
                // every voice's start plus length stays within the length given to Render, so that
                // no tail is cut off: the last voice of drink starts at 0.24 and lasts 0.1, ending
                // at 0.34 of 0.35. A changed voice should keep to that.
                File(path, S.Wav(c.Make()));
                // Two settings depend on the group. World sounds get a pitch variance of 0.1, so
                // that repeats do not sound identical, while the others keep an exact pitch. The
                // ui group has a limit of 2 and the rest 4. The server id is copied from the
                // table, where each id other than 0 occurs once.
                clips.Add(new JsonObject
                {
                    ["label"] = c.Label,
                    ["serverId"] = c.ServerId,
                    ["clips"] = Json.Texts(path),
                    ["volume"] = 1.0,
                    ["pitch"] = 1.0,
                    ["pitchVariance"] = g.Group == "world" ? 0.1 : 0.0,
                    ["limit"] = g.Group == "ui" ? 2 : 4,
                    ["loop"] = c.Label == "fire",
                });
            }
            groups.Add(new JsonObject { ["name"] = g.Group, ["sfx"] = clips });
        }
        _root["sfx"] = new JsonObject { ["sfxGroups"] = groups };
    }

    // ---- Music -------------------------------------------------------------------------------------------------

    /// <summary>Music sets: label, root note, scale steps, tempo; each has a short intro and two loop layers that run in step.</summary>
    private static readonly (string Label, int Root, int[] Scale, double Beat)[] s_music =
    [
        ("menu", 57, [0, 3, 5, 7, 10], 0.5),
        ("village", 60, [0, 2, 4, 7, 9], 0.4),
        ("wilds", 62, [0, 2, 3, 7, 9], 0.35),
        ("danger", 57, [0, 1, 5, 7, 8], 0.3),
        ("boss", 52, [0, 1, 3, 6, 7], 0.25),
        ("death", 53, [0, 3, 5, 8], 0.6),
    ];

    /// <summary>
    /// The labels are also the stems of the music file names, so each must occur once in the table.
    /// </summary>
    public static IEnumerable<string> MusicLabels() => s_music.Select(static m => m.Label);

    private void BuildMusic()
    {
        var sets = new JsonArray();
        foreach (var m in s_music)
        {
            // A step is half a beat, so a bar of 8 steps lasts four beats and the loop eight. For
            // menu, with a beat of 0.5, that is 2 * 8 * 0.5 / 2 = 4.0. Both layers are rendered to
            // this one length, which keeps them aligned as they repeat.
            const int Bars = 2, Steps = 8;
            double loopLength = Bars * Steps * m.Beat / 2;
            var melody = new List<S.Voice>();
            var bass = new List<S.Voice>();
            // Tiles.Noise has to return at least 0 and less than 1 for the cast to give a valid
            // index: 0.99 * 5 = 4.95 becomes 4, whereas 1 would read past the scale's end. The
            // step, the bar and the root feed it, so sets with different roots can take different
            // walks through their scales.
            for (int step = 0; step < Bars * Steps; step++)
            {
                // A fixed walk through the scale: deterministic, and each set sounds like itself.
                int degree = (int)(Tiles.Noise(step, m.Root, step / Steps) * m.Scale.Length);
                double start = step * m.Beat / 2;
                // Even steps carry a note without exception, and odd steps only when a second
                // noise value exceeds one half. This varies the rhythm while leaving at least
                // eight notes in the loop.
                if (step % 2 == 0 || Tiles.Noise(step, 3, m.Root) > 0.5)
                {
                    // Equal start and end pitches hold the note steady, twelve note numbers above
                    // the root. It lasts 0.45 of a beat in a step of 0.5, so neighbours do not
                    // overlap. The last step begins at 7.5 beats and ends at 7.95, inside the
                    // loop.
                    melody.Add(new S.Voice(W.Triangle, S.Note(m.Root + 12 + m.Scale[degree]), S.Note(m.Root + 12 + m.Scale[degree]), start, m.Beat * 0.45, 0.25));
                }
                if (step % Steps == 0)
                {
                    // The first bar takes scale entry 0 and the second entry 2, so the bass of
                    // menu moves from 0 to 5. The remainder keeps the index valid for a short
                    // scale or for more bars.
                    int chord = m.Scale[(step / Steps * 2) % m.Scale.Length];
                    // One low note lasts the whole bar, 8 * Beat / 2, so the two bars fill the
                    // loop without a gap.
                    bass.Add(new S.Voice(W.Sine, S.Note(m.Root - 12 + chord), S.Note(m.Root - 12 + chord), start, Steps * m.Beat / 2, 0.35, 0.05));
                    // A short burst of noise marks the start of each bar like a drum.
                    bass.Add(new S.Voice(W.Noise, 150, 100, start, 0.08, 0.2));
                }
            }
            string intro = "Music/" + m.Label + "-intro.wav", calm = "Music/" + m.Label + "-loop-0.wav", intense = "Music/" + m.Label + "-loop-1.wav";
            // The intro is four beats of the root. A second voice seven note numbers higher joins
            // after one beat and lasts three, so both end together with the clip.
            File(intro, S.Wav(S.Render(m.Beat * 4, new S.Voice(W.Sine, S.Note(m.Root), S.Note(m.Root), 0, m.Beat * 4, 0.3, 0.2),
                new S.Voice(W.Triangle, S.Note(m.Root + 7), S.Note(m.Root + 7), m.Beat, m.Beat * 3, 0.2, 0.1))));
            File(calm, S.Wav(S.Render(loopLength, [.. bass])));
            // This file holds the bass as well as the melody, so it is a full mix by itself and
            // not the melody alone.
            File(intense, S.Wav(S.Render(loopLength, [.. bass, .. melody])));
            // The calm layer is listed first and the intense one second, in line with the 0 and 1
            // in their file names.
            sets.Add(new JsonObject
            {
                ["label"] = m.Label,
                ["volume"] = 0.8,
                ["intro"] = intro,
                ["loopLayers"] = Json.Texts(calm, intense),
            });
        }
        _root["music"] = new JsonObject { ["musicSets"] = sets };
    }

    /// <summary>The files the manifest names, for the checker; every string value that looks like a path.</summary>
    public static IEnumerable<string> NamedFiles(JsonNode? node)
    {
        // Objects and arrays are searched in depth, and each path found is passed up through the
        // nested iterators in document order. A null node, a number or a boolean matches no case
        // and yields nothing. Property names are not examined, only their values.
        switch (node)
        {
            case JsonObject o:
                foreach (KeyValuePair<string, JsonNode?> p in o)
                {
                    foreach (string f in NamedFiles(p.Value))
                    {
                        yield return f;
                    }
                }
                break;
            case JsonArray a:
                foreach (JsonNode? e in a)
                {
                    foreach (string f in NamedFiles(e))
                    {
                        yield return f;
                    }
                }
                break;
            // A text counts as a path when it holds both a slash and a dot: Sfx/drop.wav passes,
            // effect-particle does not. Other text in the manifest that happens to contain both
            // would be reported as a file as well. A path named twice is returned twice.
            case JsonValue v when v.TryGetValue(out string? s) && s.Contains('/', StringComparison.Ordinal) && s.Contains('.', StringComparison.Ordinal):
                yield return s;
                break;
        }
    }

    /// <summary>
    /// The invariant culture keeps the minus sign the same whatever the machine's regional
    /// settings.
    /// </summary>
    internal static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>An effect's colour says what it is: fire glows orange, water is blue, poison green; the rest take turns.</summary>
    private static int EffectRamp(string name, int index)
    {
        // The order of the rows decides between words that overlap, as the first match wins. The
        // name invulnerable also contains vulnerable and is gold only because that row stands
        // before the red one; stonefountain is blue because fountain is tried before stone.
        string[][] themes =
        [
            ["fire", "campfire", "candle", "burning", "lava", "torch"],
            ["water", "river", "spa", "fountain", "waterwheel", "cloud"],
            ["poison", "vine", "leaves", "heal", "rooted"],
            ["stun", "invulnerable", "information", "quest", "wishbone"],
            ["bleeding", "vulnerable"],
            ["smash", "dune", "sand", "golem", "stone"],
        ];
        // Runs parallel to themes: entry t is the ramp for row t, so a row added, removed or moved
        // there needs the same change here.
        int[] ramps = [P.OrangeRamp, P.BlueRamp, P.GreenRamp, P.GoldRamp, P.RedRamp, P.SandRamp];
        for (int t = 0; t < themes.Length; t++)
        {
            foreach (string word in themes[t])
            {
                // A word may match anywhere in the name, so river covers all four river directions
                // and heal covers healing3. A short new word should be checked against the whole
                // effect table for accidental matches.
                if (name.Contains(word, StringComparison.Ordinal))
                {
                    return ramps[t];
                }
            }
        }
        // The index counts every effect, including those that a theme has coloured, so the turn
        // moves on for them too. The remainder keeps it inside the ramp table however long the
        // list grows.
        return index % P.Ramps.Length;
    }
}
