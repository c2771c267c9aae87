/*
 * Draws the pictures of the object atlas onto a PixelCanvas that the caller supplies, one drawing
 * per call. Two techniques share the work: figures and icons are rows of text whose characters Map
 * turns into palette bytes for Stamp, while scenery is built from fills, discs, lines and single
 * pixels. Later marks replace earlier ones, so the order of calls inside a method is part of the
 * picture, and Outline, where it is used, comes last. No method keeps state between calls; the
 * caller chooses the pose, frame or step and passes it in each time.
 */
using P = Quarn.Content.Generation.Palette;

namespace Quarn.Content.Generation;

/// <summary>
/// The drawings of the object atlas. Each draws into a cell whose top-left corner is (x, y); ramps (dark to light)
/// let one drawing serve a family of looks. Pixel art at 8 pixels per world unit: items and heads are 8 × 8,
/// bodies and creatures 16 × 16.
/// </summary>
internal static class Art
{
    /// <summary>
    /// Ties the characters of the text drawings to palette bytes: 0 to 3 are the main ramp, a to d
    /// the second ramp, and the other letters are fixed colours that no ramp changes. A ramp must
    /// hold at least four entries, because all four are read whichever characters a drawing uses. A
    /// space has no entry, so it stands for a pixel without a colour.
    /// </summary>
    private static Dictionary<char, byte> Map(byte[] r, byte[]? r2 = null)
    {
        // With one ramp given, a to d name the same colours as 0 to 3.
        r2 ??= r;
        return new Dictionary<char, byte>
        {
            ['k'] = P.Ink, ['w'] = P.Paper, ['g'] = P.Grey2, ['G'] = P.Grey4,
            ['0'] = r[0], ['1'] = r[1], ['2'] = r[2], ['3'] = r[3],
            ['a'] = r2[0], ['b'] = r2[1], ['c'] = r2[2], ['d'] = r2[3],
            ['s'] = P.Skin2, ['S'] = P.Skin3, ['t'] = P.Skin1, ['e'] = P.Ink, ['r'] = P.Red2, ['y'] = P.Gold3,
            ['h'] = P.Brown1, ['H'] = P.Brown2,
        };
    }

    // ---- Humanoid rig -------------------------------------------------------------------------------------

    /// <summary>The bare body every rigged character is built on: arms and legs in a pose; head, torso, weapon and boots come from anchors.</summary>
    public static void RigBody(PixelCanvas c, int x, int y, int pose)
    {
        // pose: 0 stand, 1 and 2 steps, 3 and 4 attack, 5 dead.
        byte skin = P.Skin2, dark = P.Skin1;
        // The dead pose lies along the bottom four rows, y + 12 to y + 15, and returns before any
        // limb is placed, so the offsets below apply only to upright poses.
        if (pose == 5)
        {
            c.Fill(x + 3, y + 12, 10, 3, skin);
            c.Fill(x + 3, y + 15, 10, 1, dark);
            c.Fill(x + 1, y + 13, 2, 2, skin);
            return;
        }
        // The legs move by opposite amounts. Pose 1 gives -1 and puts them at x + 4 and x + 10,
        // apart; pose 2 gives 1 and puts them at x + 6 and x + 8, side by side. Any other upright
        // pose keeps x + 5 and x + 9.
        int legL = pose == 1 ? -1 : pose == 2 ? 1 : 0;
        // legs
        c.Fill(x + 5 + legL, y + 11, 2, 4, dark);
        c.Fill(x + 9 - legL, y + 11, 2, 4, dark);
        // arms
        int armLift = pose == 3 ? -2 : pose == 4 ? 1 : 0;
        c.Fill(x + 3, y + 7, 2, 4, skin);
        // Only this arm follows armLift: pose 3 raises it to y + 5 and pose 4 lowers it to y + 8,
        // while the other arm stays at y + 7.
        c.Fill(x + 11, y + 7 + armLift, 2, 4, skin);
        // The hand covers the arm's last row, 7 + 3 = 10, so it must carry the same lift and
        // follow the arm. The torso underlay then comes last and covers the top row of the legs
        // between x + 5 and x + 10.
        c.Fill(x + 11, y + 10 + armLift, 2, 1, dark);
        // torso underlay
        c.Fill(x + 5, y + 7, 6, 5, P.Grey3);
    }

    /// <summary>A head: face, hair or helmet in the class's ramp.</summary>
    public static void Head(PixelCanvas c, int x, int y, int style, byte[] ramp)
    {
        // Only the digits follow the ramp. The face letters s, S, e and t are fixed, so skin and
        // eyes look the same whatever the class wears.
        string[][] styles =
        [
            // helmet
            ["  1111  ", " 122221 ", " 1kkkk1 ", " 1ssss1 ", " 1sesS1 ", "  ssss  ", "   tt   ", "        "],
            // hood
            ["   11   ", "  1221  ", " 12ss21 ", " 1sesS1 ", " 1ssss1 ", " 11tt11 ", "        ", "        "],
            // pointed hat
            ["   3    ", "  232   ", " 122221 ", "00000000", "  sesS  ", "  ssss  ", "   tt   ", "        "],
            // hair band
            ["  2222  ", " 233332 ", " 2ssss2 ", " 2sesS2 ", "  ssss  ", "  rrrr  ", "        ", "        "],
        ];
        // The remainder wraps a style past the end of the table: 5 with four styles picks index 1,
        // the hood. A negative style would leave a negative index and throw, so callers must pass
        // zero or more.
        c.Stamp(x, y, styles[style % styles.Length], Map(ramp));
    }

    /// <summary>A torso piece worn over the rig's body anchor.</summary>
    public static void Torso(PixelCanvas c, int x, int y, byte[] ramp, bool robe, bool bare)
    {
        // Bare is tested first and wins over robe. Its drawing uses only s, S and h, so the ramp
        // does not show, yet Map still needs a full one.
        if (bare)
        {
            c.Stamp(x, y, ["        ", " ssssss ", " sSSSSs ", " ssssss ", "  ssss  ", "  hhhh  ", "        ", "        "], Map(ramp));
            return;
        }
        // The robe widens to all eight columns in rows 5 and 6, whereas the short piece ends at
        // its belt in row 5 and leaves the legs below uncovered.
        string[] rows = robe
            ? ["        ", " 122221 ", " 123321 ", " 122221 ", " 122221 ", "11222211", "11111111", "        "]
            : ["        ", " 122221 ", " 1y33y1 ", " 123321 ", " 122221 ", "  hyyh  ", "        ", "        "];
        c.Stamp(x, y, rows, Map(ramp));
    }

    /// <summary>
    /// Draws a single 4 × 4 boot, so a pair takes two calls, each with its own step. Zero is the
    /// resting foot, three rows tall; any other value gives a flatter one of two rows. Both end on
    /// the bottom row, which keeps the sole on the same ground line.
    /// </summary>
    public static void Boot(PixelCanvas c, int x, int y, byte[] ramp, int step)
    {
        string[] rows = step == 0 ? ["    ", " 11 ", " 12 ", "1222"] : ["    ", "    ", " 11 ", "1223"];
        c.Stamp(x, y, rows, Map(ramp));
    }

    // ---- Item icons (8 × 8) ---------------------------------------------------------------------------------

    public static readonly Dictionary<string, string[]> Icons = new()
    {
        ["Sword"] = ["      2w", "     23 ", "    23  ", "   23   ", " y23    ", "  y     ", " h y    ", "h       "],
        ["Katana"] = ["       w", "      3 ", "     3  ", "    3   ", "   3    ", " yy     ", " h      ", "h       "],
        ["Staff"] = ["     33 ", "    3kk3", "     33 ", "    h   ", "   h    ", "  h     ", " h      ", "h       "],
        ["Dagger"] = ["        ", "     2w ", "    23  ", "   23   ", "  y3    ", "  hy    ", " h      ", "        "],
        ["Hammer"] = ["   2222 ", "  23332 ", "   2222 ", "    h   ", "   h    ", "  h     ", " h      ", "h       "],
        ["Bow"] = ["   hh   ", "  h  w  ", " h    w ", " h    w ", " h    w ", " h    w ", "  h  w  ", "   hh   "],
        ["Kunai"] = ["        ", "    33  ", "   323  ", "  323   ", "  y3    ", " k y    ", "k k     ", " k      "],
        ["Tekko"] = ["        ", " 2 2 2  ", " 23232  ", " 33333  ", " 22222  ", "  yyy   ", "  sss   ", "        "],
        ["Tool"] = ["  222   ", " 2  2   ", "    h   ", "   h    ", "  h     ", " h      ", "        ", "        "],
        ["Armor"] = ["        ", " 12 21  ", " 123321 ", " 123321 ", " 122221 ", "  1221  ", "  1111  ", "        "],
        ["Robe"] = ["  1  1  ", " 123321 ", " 123321 ", " 122221 ", " 122221 ", "12222221", "11111111", "        "],
        ["Boots"] = ["        ", "  11 11 ", "  12 12 ", "  12 12 ", " 122122 ", " 222222 ", " kk kk  ", "        "],
        ["Tabi"] = ["        ", "  11 11 ", "  12 12 ", "  12 12 ", " 1221221", " 2w22w22", "        ", "        "],
        ["Accessory"] = ["        ", "  1111  ", " 1    1 ", " 1    1 ", " 1    1 ", "  1111  ", "   33   ", "  3ww3  "],
        ["Ability"] = ["   33   ", "  3223  ", " 32ww23 ", "32w11w23", " 32ww23 ", "  3223  ", "   33   ", "        "],
        ["Food"] = ["   h    ", "  22    ", " 2332   ", " 23322  ", " 222221 ", "  2211  ", "   11   ", "        "],
        ["Potion"] = ["   hh   ", "   ww   ", "   ww   ", "  w33w  ", " w3223w ", " w2222w ", "  wwww  ", "        "],
        ["Scroll"] = ["        ", " wwwwww ", " h2222h ", " h2kk2h ", " h2222h ", " wwwwww ", "        ", "        "],
        ["Bounty"] = ["        ", " 222222 ", " 2kkkk2 ", " 2k33k2 ", " 2kkkk2 ", " 222222 ", "  r  r  ", "        "],
        ["General"] = ["        ", "  1111  ", " 123321 ", " 133331 ", " 123321 ", "  1111  ", "        ", "        "],
        ["Blessing"] = ["    3   ", "   323  ", "  32123 ", " 321w123", "  32123 ", "   323  ", "    3   ", "        "],
        ["Hat"] = ["        ", "   11   ", "  1221  ", "  1331  ", " 111111 ", "12222221", "        ", "        "],
        ["Coin"] = ["        ", "  1111  ", " 122331 ", " 123331 ", " 122331 ", "  1111  ", "        ", "        "],
    };

    /// <summary>
    /// Looks the drawing up by its exact, case-sensitive key, so a kind that Icons lacks throws
    /// KeyNotFoundException and draws nothing.
    /// </summary>
    public static void Icon(PixelCanvas c, int x, int y, string kind, byte[] ramp)
        => c.Stamp(x, y, Icons[kind], Map(ramp));

    /// <summary>An item held in the hand: the icon turned by the attack pose.</summary>
    public static void Held(PixelCanvas c, int x, int y, string kind, byte[] ramp, int turn)
    {
        // The icon goes to a scratch canvas first, because a turn has to read the unturned pixels
        // on their own, without whatever the target already holds.
        var tmp = new PixelCanvas(8, 8);
        Icon(tmp, 0, 0, kind, ramp);
        // The loops run over target pixels and ask which source pixel lands there, so none is
        // missed or visited twice. Turn 1 is a clockwise quarter: target (7, 7) reads source (7,
        // 0), which brings the Sword's tip from the top right to the bottom right. Turn 2 is a
        // half turn and sends that tip to (0, 7). Any other value copies straight.
        for (int j = 0; j < 8; j++)
        {
            for (int i = 0; i < 8; i++)
            {
                (int si, int sj) = turn switch { 1 => (j, 7 - i), 2 => (7 - i, 7 - j), _ => (i, j) };
                byte v = tmp[si, sj];
                // Clear pixels are skipped so that the body already on the canvas shows around the
                // item.
                if (v != P.Clear)
                {
                    c[x + i, y + j] = v;
                }
            }
        }
    }

    // ---- Creatures (16 × 16) ----------------------------------------------------------------------------------

    public static void Creature(PixelCanvas c, int x, int y, int shape, byte[] ramp, int pose)
    {
        // pose: 0 still, 1 and 2 move, 3 attack, 4 dead.
        int bob = pose == 1 ? 1 : 0;
        Dictionary<char, byte> m = Map(ramp);
        // Death looks alike for every shape apart from the ramp, so it is settled before the shape
        // is examined.
        if (pose == 4)
        {
            c.Stamp(x, y + 10, ["                ", "   0000000000   ", "  012222222210  ", "  0kk111111kk0  ", "   0000000000   "], m);
            return;
        }
        // The row arrays below are made anew on each call, which is why a pose may overwrite
        // single rows in place. In a shared static table such a change would stay for later calls.
        // Replacement rows must keep the sixteen characters of the others.
        switch (shape)
        {
            case 0: // slime
                // An ink rim: a slime must stand out from ground drawn in its own colours.
                string[] slime = ["                ", "                ", "                ", "                ", "                ",
                    "      kkkk      ", "    kk2332kk    ", "   k22333222k   ", "  k2233222222k  ", "  k22kw22kw22k  ",
                    "  k22kk22kk22k  ", "  k2222222222k  ", " kk222r22r222kk ", " k112222222211k ", "  kkkkkkkkkkkk  ", "                "];
                // These poses flatten the slime: its narrow top row is blanked and the rim closes
                // one row lower.
                if (pose == 2 || pose == 3)
                {
                    slime[5] = "                ";
                    slime[6] = "     kkkkkk     ";
                }
                // The bob of pose 1 moves the drawing down one pixel. The last row is blank, so
                // the rim at row 14 lands on row 15 and no coloured pixel leaves the cell.
                c.Stamp(x, y + bob, slime, m);
                break;
            case 1: // bat
                string[] wingsUp = ["                ", "                ", " 1            1 ", " 11          11 ", " 121   11   121 ",
                    " 1221 1221 1221 ", " 12221222212221 ", "  122222222221  ", "   112kw22kw1   ", "     1kk22kk    ",
                    "     1222221    ", "      1r1r1     ", "       1 1      ", "                ", "                ", "                "];
                string[] wingsDown = ["                ", "                ", "                ", "                ", "       11       ",
                    "      1221      ", "     122221     ", "   1122kw2kw1   ", "  12222kk2kk21  ", " 12221222221221 ",
                    " 121  12221 121 ", " 11    1r1r  11 ", " 1      1 1   1 ", "                ", "                ", "                "];
                // The two moving poses differ, 1 with wings down and 2 with wings up, so
                // alternating them makes the flap.
                c.Stamp(x, y, pose == 1 || pose == 3 ? wingsDown : wingsUp, m);
                break;
            case 2: // beast on four legs
                string[] beast = ["                ", "                ", "                ", "                ", " 11             ",
                    " 121     1  1   ", " 1221111112112  ", "  1222222222221 ", "  1222222222kw21", "  122223333kk221",
                    "  12223333322rr1", "   1222222222 1 ", "   12 12  12 12 ", "   11 11  11 11 ", "                ", "                "];
                // Only pose 1 moves the legs. Pose 2 keeps the resting rows, so a walk alternates
                // between this stride and the standing picture.
                if (pose == 1)
                {
                    beast[12] = "  12  12 12  12 ";
                    beast[13] = "  11  11 11  11 ";
                }
                // The attack runs the muzzle row out to column 15, so the beast strikes towards
                // the right.
                if (pose == 3)
                {
                    beast[10] = "  1222333332wwww";
                }
                c.Stamp(x, y, beast, m);
                break;
            case 3: // skeleton-like walker
                string[] walker = ["                ", "      2222      ", "     233332     ", "     2k33k2     ", "     233332     ",
                    "      2ww2      ", "       22       ", "    22222222    ", "    2 2222 2    ", "    2 2222 2    ",
                    "      2222      ", "      2  2      ", "      2  2      ", "      2  2      ", "     22  22     ", "                "];
                // The three rows change together, because the feet in row 14 must stay under the
                // legs in rows 12 and 13.
                if (pose == 1)
                {
                    walker[12] = "     2    2     ";
                    walker[13] = "     2    2     ";
                    walker[14] = "    22    22    ";
                }
                if (pose == 3)
                {
                    walker[7] = "    2222222222ww";
                }
                c.Stamp(x, y, walker, m);
                break;
            case 4: // spider
                string[] spider = ["                ", "                ", "                ", "                ", "                ",
                    "  1          1  ", "   1  1111  1   ", " 1  1122221 1  1", "  11122222211 1 ", "    12kwkw21    ",
                    "  1112kkkk2111  ", " 1  12222221  1 ", "   1  1111  1   ", "  1          1  ", "                ", "                "];
                // The upper leg tips draw in from columns 2 and 13 to 3 and 12, while the lower
                // ones spread to 1 and 14.
                if (pose == 1)
                {
                    spider[5] = "   1        1   ";
                    spider[13] = " 1            1 ";
                }
                c.Stamp(x, y, spider, m);
                break;
            // Any shape outside 0 to 4 ends here, negative ones included, so an unknown number
            // still gives a drawing.
            default: // golem
                string[] golem = ["                ", "     111111     ", "    12222221    ", "    12w22w21    ", "    12222221    ",
                    "  111122221111  ", " 12222222222221 ", " 12233333333221 ", " 12 12222221 21 ", " 11 12222221 11 ",
                    "    12222221    ", "    122  221    ", "    122  221    ", "   1222  2221   ", "   1111  1111   ", "                "];
                if (pose == 3)
                {
                    golem[6] = "1222222222222221";
                    golem[8] = "11  12222221  11";
                }
                // As with the slime, the blank last row leaves room for the bob.
                c.Stamp(x, y + bob, golem, m);
                break;
        }
    }

    // ---- Environment ----------------------------------------------------------------------------------------

    public static void Tree(PixelCanvas c, int x, int y, bool pine, int sway)
    {
        // Both kinds share a cell 16 wide and 24 tall, and sway shifts foliage only, so the trunk
        // stays in place between frames.
        if (pine)
        {
            for (int row = 0; row < 18; row++)
            {
                // Three tiers of six rows, each starting narrow again but wider than the one
                // above. Row 0 gives 1, row 5 gives 6, row 6 drops back to 1 + 0 + 1 = 2, and row
                // 17 gives 1 + 5 + 2 = 8, the whole 16 pixel width.
                int half = 1 + (row % 6) + (row / 6);
                byte col = row % 6 < 2 ? P.Green2 : P.Green1;
                // Only the top tier sways. At its widest it covers x + 2 to x + 13 and has two
                // pixels to spare on either side, whereas the lowest tier already touches both
                // edges.
                c.Fill(x + 8 - half + (row < 6 ? sway : 0), y + 2 + row, half * 2, 1, col);
            }
            c.Fill(x + 7, y + 20, 2, 4, P.Brown1);
            c.Outline(x, y, 16, 24);
            return;
        }
        c.Fill(x + 7, y + 15, 2, 8, P.Brown1);
        c.Fill(x + 6, y + 22, 4, 2, P.Brown0);
        // Three discs shade the crown: the body, a lighter one up and to the left, and a darker
        // one down and to the right, as if lit from the upper left. They follow the trunk and so
        // lie over its top.
        c.Disc(x + 8 + sway, y + 8, 7, P.Green1);
        c.Disc(x + 6 + sway, y + 6, 4, P.Green2);
        c.Disc(x + 10 + sway, y + 11, 3, P.Green0);
        c[x + 5 + sway, y + 5] = P.Green3;
        c[x + 10 + sway, y + 7] = P.Green3;
        c.Outline(x, y, 16, 24);
    }

    /// <summary>
    /// The radius comes from the shorter side, so a rock stays round in an oblong cell. For 8 × 8
    /// the body is centred at (4, 5) with radius 3, the lighter face at (3, 4) with radius 1.5, and
    /// the highlight sits at (2, 2). The face's radius reaches zero at a side of 5, so cells must
    /// be larger than that.
    /// </summary>
    public static void Rock(PixelCanvas c, int x, int y, int w, int h, byte[] ramp)
    {
        c.Disc(x + (w / 2.0), y + (h / 2.0) + 1, Math.Min(w, h) / 2.0 - 1, ramp[1]);
        c.Disc(x + (w / 2.0) - 1, y + (h / 2.0), Math.Min(w, h) / 2.0 - 2.5, ramp[2]);
        c[x + (w / 2) - 2, y + (h / 2) - 2] = ramp[3];
        c.Outline(x, y, w, h);
    }

    public static void Bush(PixelCanvas c, int x, int y, byte berries)
    {
        c.Disc(x + 4, y + 4.5, 3.5, P.Green1);
        c.Disc(x + 3.5, y + 3.5, 2, P.Green2);
        // P.Clear asks for a bush without berries. Writing it as a colour would put clear pixels
        // among the leaves.
        if (berries != P.Clear)
        {
            c[x + 2, y + 5] = berries;
            c[x + 5, y + 3] = berries;
            c[x + 5, y + 6] = berries;
        }
        c.Outline(x, y, 8, 8);
    }

    public static void Flowers(PixelCanvas c, int x, int y, byte petal)
    {
        // Each pair is the centre of a blossom whose marks reach one pixel out on every side, so
        // centres must lie between 1 and 6 to stay in the 8 × 8 cell. The marks of (6, 6), for
        // example, run from 5 to 7 both ways.
        foreach ((int fx, int fy) in new[] { (1, 2), (5, 1), (3, 5), (6, 6) })
        {
            c[x + fx, y + fy + 1] = P.Green2;
            c[x + fx, y + fy] = petal;
            c[x + fx - 1, y + fy] = petal;
            c[x + fx + 1, y + fy] = petal;
            c[x + fx, y + fy - 1] = petal;
            c[x + fx, y + fy] = P.Gold3;
        }
    }

    /// <summary>
    /// Builds four courses, each a face row above a dark mortar row. The upright joints alternate
    /// between columns 0 and 4, so the pattern carries on across walls placed side by side.
    /// </summary>
    public static void Wall(PixelCanvas c, int x, int y, byte[] ramp)
    {
        c.Fill(x, y, 8, 8, ramp[1]);
        for (int row = 0; row < 4; row++)
        {
            c.Fill(x, y + (row * 2) + 1, 8, 1, ramp[0]);
            int off = row % 2 == 0 ? 0 : 4;
            c[x + off, y + (row * 2)] = ramp[0];
            c[x + off + 1, y + (row * 2)] = ramp[2];
        }
        // The light top edge is painted after the loop and replaces the first course's joint; the
        // joints at rows 2, 4 and 6 remain.
        c.Fill(x, y, 8, 1, ramp[3]);
    }

    /// <summary>
    /// The rails span all eight columns, so fences in neighbouring cells join up, and they are
    /// drawn after the posts to pass in front of them.
    /// </summary>
    public static void Fence(PixelCanvas c, int x, int y)
    {
        c.Fill(x + 1, y + 2, 1, 6, P.Brown2);
        c.Fill(x + 6, y + 2, 1, 6, P.Brown2);
        c.Fill(x, y + 3, 8, 1, P.Brown1);
        c.Fill(x, y + 6, 8, 1, P.Brown1);
    }

    /// <summary>
    /// Each flicker step lifts the flame by half a pixel, from y + 2.5 at 0 to y + 2 at 1, while
    /// the core stays at y + 3. At 1 the radius of 2 already reaches the cell's top edge, so larger
    /// values would run over it.
    /// </summary>
    public static void Torch(PixelCanvas c, int x, int y, int flicker)
    {
        c.Fill(x + 3, y + 4, 2, 4, P.Brown1);
        c.Disc(x + 4, y + 2.5 - (flicker * 0.5), 2, P.Orange2);
        c.Disc(x + 4, y + 3, 1, P.Gold3);
    }

    public static void Sign(PixelCanvas c, int x, int y)
    {
        c.Fill(x + 1, y + 1, 6, 4, P.Brown2);
        c.Fill(x + 2, y + 2, 4, 1, P.Brown0);
        c.Fill(x + 2, y + 4, 3, 1, P.Brown0);
        c.Fill(x + 3, y + 5, 2, 3, P.Brown1);
        c.Outline(x, y, 8, 8);
    }

    public static void Box(PixelCanvas c, int x, int y, byte[] ramp, bool barrel)
    {
        if (barrel)
        {
            c.Fill(x + 1, y + 1, 6, 7, ramp[1]);
            c.Fill(x + 2, y + 1, 4, 7, ramp[2]);
            c.Fill(x + 1, y + 2, 6, 1, P.Grey2);
            c.Fill(x + 1, y + 6, 6, 1, P.Grey2);
        }
        else
        {
            c.Fill(x + 1, y + 1, 6, 6, ramp[1]);
            c.Fill(x + 1, y + 1, 6, 1, ramp[3]);
            // The braces come after the light top strip, so their upper ends show on it.
            c.Line(x + 1, y + 1, x + 6, y + 6, ramp[0]);
            c.Line(x + 6, y + 1, x + 1, y + 6, ramp[0]);
        }
        c.Outline(x, y, 8, 8);
    }

    public static void Chest(PixelCanvas c, int x, int y, byte[] ramp, bool open)
    {
        c.Fill(x + 1, y + 3, 6, 4, ramp[1]);
        // A closed lid covers rows 2 and 3 and hides the top row of the body; an open one sits a
        // row higher and uncovers it. The gold lock at row 4 is clear of both.
        c.Fill(x + 1, y + (open ? 1 : 2), 6, 2, ramp[2]);
        c.Fill(x + 3, y + 4, 2, 1, P.Gold3);
        c.Outline(x, y, 8, 8);
    }

    public static void Portal(PixelCanvas c, int x, int y, byte[] ramp, int frame)
    {
        c.Disc(x + 8, y + 8, 7, ramp[0]);
        c.Ring(x + 8, y + 8, 7, 1.5, ramp[3]);
        // The inner ring steps through radii 5, 4 and 3 and starts again, so frame may keep
        // counting up and the animation repeats every three frames.
        c.Ring(x + 8, y + 8, 5 - (frame % 3), 1, ramp[2]);
        c.Disc(x + 8, y + 8, 1.5, P.Paper);
    }

    public static void Fountain(PixelCanvas c, int x, int y, int frame)
    {
        c.Disc(x + 8, y + 11, 6, P.Grey3);
        c.Disc(x + 8, y + 11, 4.5, P.Blue2);
        c.Fill(x + 7, y + 4, 2, 7, P.Grey4);
        // The two drops move one pixel outwards and one down per frame, from (6, 3) and (9, 3) to
        // (5, 4) and (10, 4). The frame is not wrapped here, and past 6 the drops would leave the
        // cell's columns.
        c[x + 6 - frame, y + 3 + frame] = P.Blue3;
        c[x + 9 + frame, y + 3 + frame] = P.Blue3;
        c[x + 8, y + 2] = P.Blue3;
        c.Outline(x, y, 16, 16);
    }

    public static void Grave(PixelCanvas c, int x, int y)
    {
        c.Fill(x + 2, y + 2, 4, 5, P.Grey3);
        c.Fill(x + 3, y + 1, 2, 1, P.Grey3);
        c.Fill(x + 3, y + 3, 2, 1, P.Grey1);
        c.Fill(x + 1, y + 7, 6, 1, P.Brown1);
        c.Outline(x, y, 8, 8);
    }

    public static void Waystone(PixelCanvas c, int x, int y)
    {
        c.Fill(x + 5, y + 2, 6, 12, P.Grey3);
        c.Fill(x + 6, y + 1, 4, 1, P.Grey3);
        c.Fill(x + 7, y + 4, 2, 6, P.Teal3);
        c.Fill(x + 3, y + 14, 10, 2, P.Grey2);
        c.Outline(x, y, 16, 16);
    }

    public static void Stall(PixelCanvas c, int x, int y)
    {
        // Four pairs of stripes, each two pixels red and two pale, fill the sixteen columns
        // exactly.
        for (int i = 0; i < 16; i += 4)
        {
            c.Fill(x + i, y + 2, 2, 4, P.Red2);
            c.Fill(x + i + 2, y + 2, 2, 4, P.Paper);
        }
        c.Fill(x + 1, y + 6, 1, 9, P.Brown1);
        c.Fill(x + 14, y + 6, 1, 9, P.Brown1);
        c.Fill(x + 1, y + 10, 14, 4, P.Brown2);
        // The goods lie on row 9, directly above the counter that starts at row 10.
        c.Fill(x + 3, y + 9, 2, 1, P.Gold3);
        c.Fill(x + 8, y + 9, 3, 1, P.Green3);
        c.Outline(x, y, 16, 16);
    }

    /// <summary>The fallback picture: a magenta and ink checker that nobody mistakes for art.</summary>
    public static void Missing(PixelCanvas c, int x, int y, int size)
    {
        // Halving both indexes makes squares of two pixels: (1, 1) sums to 0 and is pink, (2, 0)
        // sums to 1 and is ink, (2, 2) sums to 2 and is pink again.
        for (int j = 0; j < size; j++)
        {
            for (int i = 0; i < size; i++)
            {
                c[x + i, y + j] = ((i / 2) + (j / 2)) % 2 == 0 ? P.Pink2 : P.Ink;
            }
        }
    }

    /// <summary>A small projectile: a bolt, an orb or an arrow.</summary>
    public static void Projectile(PixelCanvas c, int x, int y, int kind, byte[] ramp)
    {
        // The arrow and the bolt have their light end on the right, so any turning in flight has
        // to start from that direction. A kind other than 0 or 1 gives the bolt.
        switch (kind)
        {
            case 0:
                c.Disc(x + 4, y + 4, 2.5, ramp[2]);
                c.Disc(x + 3.5, y + 3.5, 1.2, ramp[3]);
                break;
            case 1:
                c.Line(x + 1, y + 4, x + 6, y + 4, ramp[2]);
                c[x + 7, y + 4] = ramp[3];
                c[x + 6, y + 3] = ramp[3];
                c[x + 6, y + 5] = ramp[3];
                c[x, y + 3] = P.Paper;
                c[x, y + 5] = P.Paper;
                break;
            default:
                c.Fill(x + 1, y + 3, 6, 2, ramp[2]);
                c.Fill(x + 5, y + 3, 2, 2, ramp[3]);
                break;
        }
    }

    /// <summary>A round icon for status effects, rich-text icons and indicators: a disc in a ramp with a glyph.</summary>
    public static void Badge(PixelCanvas c, int x, int y, int size, byte[] ramp, string[]? glyph)
    {
        double r = size / 2.0;
        c.Disc(x + r, y + r, r - 0.2, ramp[0]);
        // This disc is one pixel smaller in radius, 2.8 against 3.8 for size 8, and so leaves the
        // dark one visible as a rim.
        c.Disc(x + r, y + r, r - 1.2, ramp[2]);
        if (glyph is not null)
        {
            // The width is taken from the first row, so a glyph needs at least one row, and rows
            // of equal length to sit centred. An odd remainder rounds down: 5 columns in size 8
            // give (8 - 5) / 2 = 1, one pixel free on the left and two on the right.
            int gx = x + ((size - glyph[0].Length) / 2);
            int gy = y + ((size - glyph.Length) / 2);
            c.Stamp(gx, gy, glyph, Map(ramp));
        }
    }
}
