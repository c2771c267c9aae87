using Quarn.Client.WorldView;
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Input;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Input;

namespace Quarn.Client.Play;

/// <summary>What each kind of step does in a frame.</summary>
internal static class PlaySteps
{
    /// <summary>How close to a tile's centre walk-to stops, in tiles.</summary>
    private const float Arrived = 0.3f;

    /// <summary>How near a fight to the end closes in on its enemy, in tiles: well within a blade's sweep.</summary>
    private const float Reach = 1.2f;

    /// <summary>Frames a walk waits on its tile, keys released, before it counts as arrived.</summary>
    private const int SettleFrames = 4;

    /// <summary>An attack without until-dead holds the button this long, or until the target falls.</summary>
    private const double AttackBurst = 1.5;

    /// <summary>Seconds a fight to the end keeps at an enemy it does not hurt.</summary>
    private const double GiveUpAfter = 12;

    /// <summary>Seconds without a hit before a fight to the end tries a way round.</summary>
    private const double DetourAfter = 4;

    /// <summary>Seconds a walk may come no nearer its tile before it heads round what stands between.</summary>
    private const double StalledAfter = 1.5;

    public static StepOutcome Tick(PlayDriver driver, StepRun run)
    {
        var step = run.Step;
        run.Frames++;
        double now = driver.Now;
        switch (step.Kind)
        {
            case PlayStepKind.Wait:
                return now - run.Started >= step.Seconds ? StepOutcome.Done() : StepOutcome.Continue;
            case PlayStepKind.Key:
                return Press(driver, run, step.Key);
            case PlayStepKind.Interact:
                return Press(driver, run, Bound(OptionType.Interact));
            case PlayStepKind.Hold:
                if (run.Phase == 0)
                {
                    driver.Input.Hold(step.Key);
                    run.Phase = 1;
                }
                if (now - run.Started < step.Seconds)
                {
                    return StepOutcome.Continue;
                }
                driver.Input.Release(step.Key);
                return StepOutcome.Done();
            case PlayStepKind.KeyDown:
                // Held over the next steps, so a screenshot can show what the held key does.
                driver.Input.Hold(step.Key);
                return StepOutcome.Done();
            case PlayStepKind.KeyUp:
                driver.Input.Release(step.Key);
                return StepOutcome.Done();
            case PlayStepKind.Pad:
                driver.Input.Pad = step.Pad;
                return StepOutcome.Done();
            case PlayStepKind.MoveMouse:
                driver.Input.MoveMouse(ToEngine(driver, step.X, step.Y));
                return StepOutcome.Done();
            case PlayStepKind.Click:
                return Click(driver, run, ToEngine(driver, step.X, step.Y), KeyCodes.FromMouse(step.Button));
            case PlayStepKind.Type:
                if (run.Phase == 0)
                {
                    driver.Input.Type(step.Text);
                    run.Phase = 1;
                    return StepOutcome.Continue;
                }
                return driver.Input.PendingTyped > 0 ? StepOutcome.Continue : StepOutcome.Done();
            case PlayStepKind.Snapshot:
                driver.Snapshot(step.Text.Length == 0 ? null : step.Text);
                return StepOutcome.Done();
            case PlayStepKind.Screenshot:
                if (run.Phase == 0)
                {
                    run.Phase = 1;
                    run.AwaitingShot = true;
                    return StepOutcome.Shoot(step.Text);
                }
                return run.ShotFailed ? StepOutcome.Failed($"the screenshot could not be written to {step.Text}") : StepOutcome.Done();
            case PlayStepKind.Quit:
                driver.Finish(driver.Runtime);
                return StepOutcome.Done();
            case PlayStepKind.WaitWorld:
                return WaitWorld(driver, run);
            case PlayStepKind.WaitEntity:
                return WaitEntity(driver, run);
            case PlayStepKind.WaitChat:
                return WaitChat(driver, run);
            case PlayStepKind.WaitScreen:
                return WaitScreen(driver, run);
            case PlayStepKind.WaitText:
                return WaitText(driver, run);
            case PlayStepKind.ClickText:
                return ClickText(driver, run);
            case PlayStepKind.HoverSlot:
                return PlayTooltips.HoverSlot(driver, run);
            case PlayStepKind.WalkTo:
                return WalkTo(driver, run);
            case PlayStepKind.AttackNearest:
                return Attack(driver, run);
            case PlayStepKind.ClickTravel:
                return PlayTravelSteps.ClickTravel(driver, run);
            case PlayStepKind.Drag:
                return PlaySlotSteps.Drag(driver, run);
            case PlayStepKind.DoubleClick:
                return PlaySlotSteps.Click(driver, run, 2);
            case PlayStepKind.ClickSlot:
                return PlaySlotSteps.Click(driver, run, 1);
            case PlayStepKind.DrinkBelow:
                driver.Drinks.Arm(step.X, step.Y);
                return StepOutcome.Done();
            default:
                return StepOutcome.Failed($"the step '{step.Kind}' cannot be played");
        }
    }

    /// <summary>The key the player's bindings give a control.</summary>
    public static KeyCode Bound(OptionType control) => Options.GetOption(control).ValueKeyCode();

    /// <summary>Window pixels from the top-left, as the engine counts them (from the bottom-left).</summary>
    private static Vector2 ToEngine(PlayDriver driver, int x, int y)
    {
        var (_, h) = driver.Runtime.Graphics.ScreenSize;
        return new Vector2(x, h - y);
    }

    /// <summary>Down for one frame, up the next.</summary>
    private static StepOutcome Press(PlayDriver driver, StepRun run, KeyCode key) =>
        key == KeyCode.None ? StepOutcome.Failed("the control has no key bound") : Presses(driver, run, key, 1, 0);

    /// <summary>The pointer moves first, so the element under it is hovered before the button goes down and up.</summary>
    internal static StepOutcome Click(PlayDriver driver, StepRun run, Vector2 at, KeyCode button)
    {
        if (run.Phase == 0)
        {
            driver.Input.MoveMouse(at);
            run.Phase = 1;
            return StepOutcome.Continue;
        }
        return Presses(driver, run, button, 1, 1);
    }

    /// <summary>
    /// From phase <paramref name="from"/> on, the key goes down for a frame and up for the next, <paramref name="times"/>
    /// times; the step ends one frame after the last release, as a real key stays up between two presses: a next
    /// press of the same key in the step after would otherwise join this one and never go down again.
    /// </summary>
    public static StepOutcome Presses(PlayDriver driver, StepRun run, KeyCode key, int times, int from)
    {
        int press = run.Phase - from;
        if (press >= 2 * times)
        {
            return StepOutcome.Done();
        }
        if (press % 2 == 0)
        {
            driver.Input.Hold(key);
        }
        else
        {
            driver.Input.Release(key);
        }
        run.Phase++;
        return StepOutcome.Continue;
    }

    private static StepOutcome WaitWorld(PlayDriver driver, StepRun run)
    {
        var world = driver.World.Entered(driver.Runtime);
        string name = world?.LifeSystem.WorldName ?? "";
        // The connecting cover stands over the HUD as it fades: the player sees the world once it has gone.
        bool covered = driver.Runtime.Scene.FindFirst<Ui.Hud.Capture.ConnectingScreen>() is { Alpha: > 0 };
        if (world != null && !covered && name.Contains(run.Step.Text, StringComparison.OrdinalIgnoreCase))
        {
            return StepOutcome.Done(name);
        }
        run.TimeoutMessage = world != null && covered
            ? $"the world '{run.Step.Text}' was entered but the connecting cover did not go within {run.Step.Timeout.TotalSeconds:0.#} s"
            : world == null
            ? $"the world '{run.Step.Text}' was not entered within {run.Step.Timeout.TotalSeconds:0.#} s (not in any world)"
            : $"the world '{run.Step.Text}' was not entered within {run.Step.Timeout.TotalSeconds:0.#} s (in '{name}')";
        return StepOutcome.Continue;
    }

    private static StepOutcome WaitEntity(PlayDriver driver, StepRun run)
    {
        var state = driver.ReadState();
        foreach (var e in state.Entities ?? [])
        {
            if (e.Name != null && e.Name.Contains(run.Step.Text, StringComparison.OrdinalIgnoreCase))
            {
                return StepOutcome.Done($"{e.Name} at {e.Tile.X},{e.Tile.Y}");
            }
        }
        run.TimeoutMessage = $"no entity named '{run.Step.Text}' came into view";
        return StepOutcome.Continue;
    }

    private static StepOutcome WaitChat(PlayDriver driver, StepRun run)
    {
        foreach (string line in driver.Chat.Lines)
        {
            if (line.Contains(run.Step.Text, StringComparison.OrdinalIgnoreCase))
            {
                return StepOutcome.Done(line);
            }
        }
        run.TimeoutMessage = $"no chat line with '{run.Step.Text}' was shown";
        return StepOutcome.Continue;
    }

    private static StepOutcome WaitScreen(PlayDriver driver, StepRun run)
    {
        string? screen = driver.ReadState().Screen;
        if (screen != null && screen.Contains(run.Step.Text, StringComparison.OrdinalIgnoreCase))
        {
            return StepOutcome.Done(screen);
        }
        run.TimeoutMessage = $"the screen '{run.Step.Text}' did not show (showing '{screen ?? "nothing"}')";
        return StepOutcome.Continue;
    }

    /// <summary>Until a button or label holding the text is shown, not covered by anything.</summary>
    private static StepOutcome WaitText(PlayDriver driver, StepRun run)
    {
        if (PlayUi.FindText(driver.Runtime, run.Step.Text) is not null)
        {
            return StepOutcome.Done(run.Step.Text);
        }
        run.TimeoutMessage = $"no button or label with '{run.Step.Text}' was shown";
        return StepOutcome.Continue;
    }

    /// <summary>Seconds a click on text waits for a closer match before it takes a part of a word.</summary>
    public const double InWordGrace = 2;

    private static StepOutcome ClickText(PlayDriver driver, StepRun run)
    {
        if (run.Phase == 0)
        {
            if (PlayUi.FindText(driver.Runtime, run.Step.Text) is not { } found)
            {
                run.TimeoutMessage = $"no button or label with '{run.Step.Text}' was shown";
                return StepOutcome.Continue;
            }
            // A part of a longer word ("Play" of "Players") is pressed only when nothing closer has come up for a
            // while: the screen that holds the exact text may still be on its way.
            if (found.Match == PlayUi.Match.InWord && driver.Now - run.Started < InWordGrace)
            {
                run.TimeoutMessage = $"only '{run.Step.Text}' within a longer word was shown";
                return StepOutcome.Continue;
            }
            driver.Input.MoveMouse(found.Centre);
        }
        return Click(driver, run, driver.Input.MousePosition ?? Vector2.Zero, KeyCode.MouseLeft);
    }

    private static StepOutcome WalkTo(PlayDriver driver, StepRun run)
    {
        var step = run.Step;
        var up = Bound(OptionType.MoveUp);
        var down = Bound(OptionType.MoveDown);
        var left = Bound(OptionType.MoveLeft);
        var right = Bound(OptionType.MoveRight);
        var world = driver.World.Entered(driver.Runtime);
        if (world?.GetControlledEntity() is not { } me)
        {
            run.TimeoutMessage = $"not in a world to walk to {step.X},{step.Y} in";
            return StepOutcome.Continue;
        }
        if (me.Dead)
        {
            // A walk into danger ends where the character fell; the steps after it read what followed.
            ReleaseMovement(driver);
            var at = PlayWorld.TileOf(me);
            return StepOutcome.Done($"the character died at {at.X},{at.Y} on the way");
        }
        float dx = step.X + 0.5f - me.Position.X;
        float dy = step.Y + 0.5f - me.Position.Y;
        var tile = PlayWorld.TileOf(me);
        run.TimeoutMessage = $"did not reach tile {step.X},{step.Y} within {step.Timeout.TotalSeconds:0.#} s (stopped at {tile.X},{tile.Y})";
        var slow = Bound(OptionType.MoveSlow);
        float reach = Arrived + step.Within;
        if (MathF.Abs(dx) <= reach && MathF.Abs(dy) <= reach)
        {
            // Keys let go take a frame to stop the character: it has arrived once it stands still on the tile.
            Release(driver, up, down, left, right, slow);
            if (++run.Phase < SettleFrames)
            {
                return StepOutcome.Continue;
            }
            return StepOutcome.Done($"at {tile.X},{tile.Y}");
        }
        run.Phase = 0;
        bool last = MathF.Abs(dx) < 1f && MathF.Abs(dy) < 1f;
        float away = MathF.Sqrt((dx * dx) + (dy * dy));
        if (away < run.Closest - 0.1f)
        {
            run.Closest = away;
            run.CloserAt = driver.Now;
        }
        bool detour = driver.Now - run.CloserAt > StalledAfter;
        if (detour)
        {
            // Come no nearer for a while: a tree or a wall stands between, so head round it the shortest walkable way.
            var (wx, wy) = PlaySteering.Waypoint(world.Queries.CanWalk, me.Position.X, me.Position.Y, step.X + 0.5f, step.Y + 0.5f);
            (dx, dy) = (wx - me.Position.X, wy - me.Position.Y);
        }
        // Scene y grows upwards, as the up key moves; the last tile is walked slowly so the stop lands on it.
        var keys = PlaySteering.Heading(dx, dy, Arrived * 0.5f, detour);
        Set(driver, right, keys.Right);
        Set(driver, left, keys.Left);
        Set(driver, up, keys.Up);
        Set(driver, down, keys.Down);
        Set(driver, slow, last || keys.Slow);
        return StepOutcome.Continue;
    }

    private static StepOutcome Attack(PlayDriver driver, StepRun run)
    {
        var step = run.Step;
        var attack = step.Key != KeyCode.None ? step.Key : Bound(OptionType.Attack);
        var world = driver.World.Entered(driver.Runtime);
        if (world?.GetControlledEntity() is not { } me)
        {
            run.TimeoutMessage = "not in a world to attack in";
            return StepOutcome.Continue;
        }
        if (me.Dead)
        {
            driver.Input.Release(attack);
            ReleaseMovement(driver);
            return StepOutcome.Failed("the character died");
        }
        Entity? target = run.Target != 0 ? world.GetEntity(run.Target) : null;
        if (run.Target != 0 && (target == null || target.Dead || !target.InWorld))
        {
            driver.Input.Release(attack);
            ReleaseMovement(driver);
            return StepOutcome.Done($"target {run.Target} fell; kills {driver.Tally.Kills}");
        }
        // A fight to the end gives up an enemy it has not hurt for a while (stuck behind a tree, out of reach) for another.
        if (target != null && step.UntilDead)
        {
            if (target.Health < run.TargetHealth)
            {
                run.TargetHealth = target.Health;
                run.TargetHurtAt = driver.Now;
            }
            else if (driver.Now - run.TargetHurtAt > GiveUpAfter && Nearest(world, me, step.Text, target.EntityId) != null)
            {
                run.GivenUp = target.EntityId;
                target = null;
            }
        }
        if (target == null)
        {
            target = Nearest(world, me, step.Text, run.GivenUp);
            if (target == null)
            {
                run.TimeoutMessage = step.Text.Length == 0 ? "no enemy came into view" : $"no enemy named '{step.Text}' came into view";
                return StepOutcome.Continue;
            }
            run.Target = target.EntityId;
            run.PhaseStarted = driver.Now;
            run.TargetHealth = target.Health;
            run.TargetHurtAt = driver.Now;
            run.Closest = float.MaxValue;
            run.CloserAt = driver.Now;
            driver.Tally.Attacked(target.EntityId, target.Health);
        }
        var sp = target.ScenePosition;
        if (driver.World.PointerFor(driver.Runtime, new Vector2(sp.X, sp.Y)) is { } screen)
        {
            var (_, h) = driver.Runtime.Graphics.ScreenSize;
            driver.Input.MoveMouse(new Vector2(screen.X, h - screen.Y));
        }
        if (step.Key == KeyCode.None)
        {
            driver.Input.Hold(attack);
        }
        else
        {
            // An ability fires as its key comes up, at the pointer: down one frame, up the next, again and again.
            run.Phase ^= 1;
            Set(driver, attack, run.Phase == 1);
        }
        float apart = Vector2.Distance(new Vector2(target.Position.X, target.Position.Y), new Vector2(me.Position.X, me.Position.Y));
        bool closing = false;
        if (step.UntilDead)
        {
            // A fight to the end closes in when its enemy wanders out of a blade's sweep; bursts stay where they stand.
            float dx = target.Position.X - me.Position.X;
            float dy = target.Position.Y - me.Position.Y;
            bool far = dx * dx + dy * dy > Reach * Reach;
            // Not hurting it for a while, or come no nearer it: head along the shortest walkable way round the tree
            // or wall between; with no such way (another body in the way), sidestep across the line to it, a second
            // at a time.
            double stuck = driver.Now - run.TargetHurtAt;
            float away = MathF.Sqrt((dx * dx) + (dy * dy));
            if (away < run.Closest - 0.1f)
            {
                run.Closest = away;
                run.CloserAt = driver.Now;
            }
            bool detour = false;
            if (far && (stuck > DetourAfter || driver.Now - run.CloserAt > StalledAfter))
            {
                var (wx, wy) = PlaySteering.Waypoint(world.Queries.CanWalk, me.Position.X, me.Position.Y, target.Position.X, target.Position.Y);
                if (wx != target.Position.X || wy != target.Position.Y)
                {
                    (dx, dy) = (wx - me.Position.X, wy - me.Position.Y);
                    detour = true;
                }
                else if (PlaySteering.Beside(me.Position.X, me.Position.Y, target.Position.X, target.Position.Y))
                {
                    // A tile away: straight at it, lined up, so a tree at the corner between does not hold the character.
                    detour = true;
                }
                else if ((int)(stuck - DetourAfter) % 2 == 0)
                {
                    float side = (run.GivenUp & 1) == 0 ? 1 : -1;
                    (dx, dy) = (-dy * side, dx * side);
                }
            }
            var keys = PlaySteering.Heading(dx, dy, Arrived, detour);
            TraceFight(driver, run, me, target, keys, far, detour);
            Set(driver, Bound(OptionType.MoveRight), far && keys.Right);
            Set(driver, Bound(OptionType.MoveLeft), far && keys.Left);
            Set(driver, Bound(OptionType.MoveUp), far && keys.Up);
            Set(driver, Bound(OptionType.MoveDown), far && keys.Down);
            Set(driver, Bound(OptionType.MoveSlow), far && keys.Slow);
            closing = far;
        }
        // Where the character stood and what it was doing tells a fight out of reach from one whose hits went nowhere.
        var at = PlayWorld.TileOf(me);
        run.TimeoutMessage = $"'{target.GuiName}' ({target.EntityId}) still stood after {step.Timeout.TotalSeconds:0.#} s, health {target.Health}; "
            + $"the character at {at.X},{at.Y}, {apart:0.0} tiles from it{(closing ? ", closing in" : "")}{(Selection.IsTypingInput ? ", a text field selected" : "")}"
            + (run.Trace is { Count: > 0 } trace ? "; the last seconds: " + string.Join(" | ", trace) : "");
        if (!step.UntilDead && driver.Now - run.PhaseStarted >= AttackBurst)
        {
            driver.Input.Release(attack);
            ReleaseMovement(driver);
            return StepOutcome.Done($"attacked '{target.GuiName}' ({target.EntityId}), health {target.Health}");
        }
        return StepOutcome.Continue;
    }

    /// <summary>Seconds of a fight's trace kept for its failure message.</summary>
    private const int TraceLines = 12;

    /// <summary>A line a second of where the character and its target stood and which keys the fight held.</summary>
    private static void TraceFight(PlayDriver driver, StepRun run, Entity me, Entity target, PlaySteering.Keys keys, bool far, bool detour)
    {
        if (driver.Now - run.TracedAt < 1)
        {
            return;
        }
        run.TracedAt = driver.Now;
        var trace = run.Trace ??= new Queue<string>(TraceLines);
        if (trace.Count >= TraceLines)
        {
            trace.Dequeue();
        }
        string held = far ? $"{(keys.Left ? "L" : "")}{(keys.Right ? "R" : "")}{(keys.Up ? "U" : "")}{(keys.Down ? "D" : "")}{(keys.Slow ? "s" : "")}" : "in reach";
        trace.Enqueue(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{driver.Now - run.Started:0}s me {me.Position.X:0.00},{me.Position.Y:0.00} {target.EntityId} at {target.Position.X:0.00},{target.Position.Y:0.00} {held}{(detour ? " detour" : "")}"));
    }

    /// <summary>The nearest living enemy whose name holds <paramref name="name"/> (any when empty).</summary>
    private static Entity? Nearest(World world, Entity me, string name, uint skip = 0)
    {
        Entity? best = null;
        float bestDistance = float.MaxValue;
        foreach (var (_, e) in world.Entities)
        {
            if (e.Type != WorldObjectType.Enemy || !e.InWorld || e.Dead || e.EntityId == skip)
            {
                continue;
            }
            if (name.Length > 0 && (e.GuiName == null || !e.GuiName.Contains(name, StringComparison.OrdinalIgnoreCase)))
            {
                continue;
            }
            float d = Vector2.DistanceSquared(new Vector2(e.Position.X, e.Position.Y), new Vector2(me.Position.X, me.Position.Y));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    private static void ReleaseMovement(PlayDriver driver) => Release(driver, Bound(OptionType.MoveUp), Bound(OptionType.MoveDown),
        Bound(OptionType.MoveLeft), Bound(OptionType.MoveRight), Bound(OptionType.MoveSlow));

    private static void Set(PlayDriver driver, KeyCode key, bool held)
    {
        if (held)
        {
            driver.Input.Hold(key);
        }
        else
        {
            driver.Input.Release(key);
        }
    }

    private static void Release(PlayDriver driver, params ReadOnlySpan<KeyCode> keys)
    {
        foreach (var key in keys)
        {
            driver.Input.Release(key);
        }
    }
}
