/*
 * Builds the death summary as a column of entries, then reveals it by growing the scroll over
 * them. Show starts everything: PlayScrollAnimationAsync creates and stacks the entries through
 * GetLabel and InsertAndPlace before its first await, so just the reveal is spread over time.
 * InsertAndPlace fixes each position from a running height, and ExpandScrollTo later reads those
 * positions to size the scroll. The waits and animations share one cancellation token, and a
 * cancelled step throws, which unwinds the sequence. OnLateUpdate picks up the finished task and
 * logs a failure. Continue and NewCharacter hand over to Flow, with _leaving letting one press
 * through.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Tweens;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Hud.Death;

/// <summary>The kinds of entry the scroll is made of; each has a template.</summary>
public interface IDeathEntryTemplates
{
    Label MakeLabel(SceneObject parent);

    /// <summary>A row of item slots.</summary>
    Slot[] MakeSlots(SceneObject parent, out UiRect row);

    /// <summary>
    /// Used for the killer's picture; the caller sets the sprite and sizes the image to it.
    /// </summary>
    Image MakeObject(SceneObject parent);

    Image MakePortrait(SceneObject parent);

    Image MakeSeparator(SceneObject parent);
}

/// <summary>
/// The screen of the player's death: the view darkens, the blessing strand grows into place, the scroll unrolls entry
/// by entry and counts up a thread's time and honour, the note menu slides in, and Continue leads on.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "released in OnDestroyed, the end of a behaviour's life")]
public sealed class DeathScreen : Behavior
{
    public const float GradientDelay = DeathScrollTexts.GradientDelay;
    public const float AnimationDuration = DeathScrollTexts.AnimationDuration;
    public const string HonorSprite = "<sprite name=\"honor\">";

    /// <summary>
    /// Localization keys for the closing line; GetRandomNote takes its range from the array's
    /// length, so a key can be added here alone, given a localized text.
    /// </summary>
    private static readonly ImmutableArray<string> s_notes = ["menu.deathflavor1", "menu.deathflavor2", "menu.deathflavor3", "menu.deathflavor4", "menu.deathflavor5"];

    // Cancelled and released when the screen is destroyed, which ends every wait and animation of the screen.
    private readonly CancellationTokenSource _cancellation = new();
    /// <summary>
    /// Scratch buffer shared by the replay's and the Continue button's fades. Each use clears it
    /// first and finishes its loop without an await between, so the two cannot mix.
    /// </summary>
    private readonly List<UiGraphic> _graphics = [];
    private readonly List<UiRect> _entries = [];
    /// <summary>
    /// Height of the stacked entries with their spacing; the next entry goes at its negative. It
    /// only grows, and nothing resets it.
    /// </summary>
    private float _scrollContentHeight;
    private bool _shown;
    /// <summary>
    /// Set by the first press of Continue or NewCharacter and not reset, so the two buttons also
    /// exclude each other.
    /// </summary>
    private bool _leaving;
    private Task? _animationTask;

    /// <summary>
    /// Without a flow the screen still plays, but no honour is added and the leave buttons do
    /// nothing.
    /// </summary>
    public IDeathFlow? Flow { get; set; }

    public Image? DeathGradient { get; set; }

    public DeathNoteMenu? DeathNoteMenu { get; set; }

    public BlessingStrand? BlessingStrand { get; set; }

    public SceneObject? BlessingStrandMoveTo { get; set; }

    public Image? Scroll { get; set; }

    public UiRect? ScrollContentContainer { get; set; }

    public SceneObject? CapturePreview { get; set; }

    public IDeathCapture? Capture { get; set; }

    /// <summary>Whether the replay of the last seconds is shown (the capture option).</summary>
    public bool CaptureEnabled { get; set; }

    /// <summary>
    /// May be null: labels are then made plainly, while the portrait, slots, separators and
    /// killer's picture are left out.
    /// </summary>
    public IDeathEntryTemplates? Templates { get; set; }

    public SceneObject? ContinueButton { get; set; }

    public SceneObject? NewCharacterButton { get; set; }

    /// <summary>The colour of the level and the note.</summary>
    public Rgba ScrollSub { get; set; } = new(0, 0, 0, 255);

    /// <summary>The font of the honour line.</summary>
    public FontFamily? MainOutline { get; set; }

    public bool IsShown => _shown;

    /// <summary>The running scroll animation, until its end is noticed.</summary>
    public Task? AnimationTask => _animationTask;

    /// <summary>The entries made so far, in order.</summary>
    public IReadOnlyList<UiRect> Entries => _entries;

    public float ScrollContentHeight => _scrollContentHeight;

    protected override void OnStart()
    {
        // Show may have run before the first start; hiding unconditionally would then close a
        // screen already playing.
        if (!_shown)
        {
            Object.SetActive(false);
        }
    }

    public void Show(in DeathData death, DeathInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        _shown = true;
        Object.SetActive(true);
        ContinueButton?.SetActive(false);
        NewCharacterButton?.SetActive(false);
        DeathNoteMenu?.Show();
        Animate.Init();
        // Taken once and passed on, so later steps can still test it after OnDestroyed has
        // disposed the source. Reading Token from a disposed source throws, so Show must not be
        // called after destruction.
        CancellationToken token = _cancellation.Token;
        if (DeathGradient != null)
        {
            DeathGradient.Object.SetActive(true);
            // The colour's own alpha is the fade's target, turned from bytes into a 0 to 1 share:
            // an alpha of 204 fades in to 0.8.
            float alpha = DeathGradient.Color.A / 255f;
            Animate.FadeIn(DeathGradient, alpha, 3f).Ease(EasingType.EaseOutQuad).CancelWith(token).Play();
        }
        if (BlessingStrand != null && BlessingStrandMoveTo != null)
        {
            // Both are made now, so they start from where the strand is at the death.
            PlayAfter(Animate.Scale(BlessingStrand.Object, new Vector3(1.3f), 1f), GradientDelay, token);
            PlayAfter(Animate.MoveTo(BlessingStrand.Object.Get<UiRect>() ?? BlessingStrand.Object.Add<UiRect>(), StrandTarget(), 1f), GradientDelay, token);
        }
        // Runs synchronously up to its first unfinished wait, so the entries exist when this
        // returns. An exception while building them lands in the task rather than in Show, and
        // OnLateUpdate reports it.
        _animationTask = PlayScrollAnimationAsync(death, info, token);
        Runtime.MainThread.Forget(StopCaptureAsync(token), "capture stop");
        Flow?.SetSelectedDeathType(death.DeathType);
    }

    /// <summary>
    /// The strand's anchored position that puts its pivot on the marker: the layout places interface objects from
    /// their anchored positions, so the move is made there rather than on the transform.
    /// </summary>
    private Vector2 StrandTarget()
    {
        UiRect strand = BlessingStrand!.Object.Get<UiRect>() ?? BlessingStrand.Object.Add<UiRect>();
        // The screen was hidden until now, so its marker has not been placed yet.
        BlessingStrandMoveTo!.GetInParents<Canvas>()?.Layout(force: true);
        Vector3 target = BlessingStrandMoveTo.WorldPosition;
        // The marker's offset comes out in the strand's own units; multiplying by its scale turns
        // it into the units of its anchored position. At scale 2, an offset of 10 moves the strand
        // by 20.
        Vector2 local = strand.ScreenToLocal(new Vector2(target.X, target.Y)) * new Vector2(strand.Object.LocalScale.X, strand.Object.LocalScale.Y);
        return strand.AnchoredPosition + local;
    }

    protected override void OnLateUpdate()
    {
        if (_animationTask is not { IsCompleted: true } done)
        {
            return;
        }
        // A cancelled run ends as cancelled, not faulted, so leaving the screen mid-animation logs
        // nothing.
        if (done.IsFaulted)
        {
            Runtime.Log.Error("the death scroll failed: " + done.Exception?.GetBaseException().Message);
        }
        // Cleared so that a failure is logged once and not every frame.
        _animationTask = null;
    }

    protected override void OnDestroyed()
    {
        // Cancel must come before Dispose: a disposed source can no longer be cancelled, and the
        // pending waits would not be told to end.
        _cancellation.Cancel();
        _cancellation.Dispose();
    }

    /// <summary>Waits the delay, then plays the animation over the screen's common length with an ease-out.</summary>
    public static AnimateTask PlayAfter(DurationTask animation, float delay, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(animation);
        // Replaces the duration and easing the animation was made with, so the 1f that callers
        // pass to Scale, MoveTo or Alpha has no effect on its length.
        animation.Duration(AnimationDuration).Ease(EasingType.EaseOutQuad);
        return Animate.Sequence(Animate.Wait(delay), animation).CancelWith(token).Play();
    }

    private async Task StopCaptureAsync(CancellationToken token)
    {
        // False means the screen was destroyed during the wait; the capture is then left alone.
        if (!await Wait(0.5f, token).ConfigureAwait(true))
        {
            return;
        }
        Capture?.Stop();
    }

    private static async Task<bool> Wait(float seconds, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return false;
        }
        return await Animate.Wait(seconds).CancelWith(token).Play().WaitAsync().ConfigureAwait(true);
    }

    /// <summary>
    /// Turns a cancelled wait into an exception, so the scroll sequence needs no check after each
    /// step.
    /// </summary>
    private static async Task Step(float seconds, CancellationToken token)
    {
        if (!await Wait(seconds, token).ConfigureAwait(true))
        {
            throw new OperationCanceledException(token);
        }
    }

    /// <summary>
    /// The same for an animation: it returns only when the animation ran to its end.
    /// </summary>
    private static async Task Await(AnimateTask task, CancellationToken token)
    {
        if (!await task.WaitAsync().ConfigureAwait(true))
        {
            throw new OperationCanceledException(token);
        }
    }

    private async Task PlayScrollAnimationAsync(DeathData death, DeathInfo info, CancellationToken token)
    {
        // Added at the start for every kind of death, so the credit does not depend on the
        // count-up being watched to its end.
        Flow?.AddHonor(death.EarnedHonor);
        BlessingStrand?.SetBlessings(info.Blessings, popOnChange: false);
        // An empty recording would show a blank frame beside the scroll: the replay stays hidden then.
        if (CaptureEnabled && CapturePreview != null && Capture?.ShowReplay() != false)
        {
            // Also reached when Capture is null: the call then yields null, which is not equal to
            // false. ShowReplay is not called when the option is off or there is no preview.
            CapturePreview.SetActive(true);
            _graphics.Clear();
            CapturePreview.GetAllInChildren(_graphics, false);
            foreach (UiGraphic graphic in _graphics)
            {
                if (graphic.Object.ActiveInHierarchy)
                {
                    // Made transparent at once because PlayAfter waits 2 seconds first; otherwise
                    // the preview would show, vanish and fade in again.
                    graphic.Color = graphic.Color with { A = 0 };
                    PlayAfter(Animate.Alpha(graphic, 1f, 1f), 2f, token);
                }
            }
        }
        else
        {
            CapturePreview?.SetActive(false);
        }
        bool threadEnd = death.DeathType == DeathType.ThreadEnd;
        var title = GetLabel(LocalizationMethods.TryLocalize(threadEnd ? "menu.deathtitle" : "menu.deathtitlecont"), 11, 0);
        GetLabel(LevelText(death.Level), 6, 6, color: ScrollSub);
        // Labels read rich text, as the honour line's sprite tag shows, so the name is escaped to
        // appear literally.
        GetLabel(RichText.Escape(info.ClassName), 9, 1, autoSize: true);
        if (Templates != null)
        {
            Image portrait = Templates.MakePortrait(Entry());
            portrait.Sprite = info.Portrait;
            portrait.Object.LocalScale = new Vector3(1.5f);
            // Sprite, scale and size must be set before InsertAndPlace, which reads them once: a
            // portrait 20 units high at scale 1.5 takes 30 units of the column.
            SizeToSprite(portrait);
            InsertAndPlace(portrait.Rect, 3);
        }
        // Stays null without templates; the matching expansion is then skipped, though the timed
        // steps around it still run.
        UiRect? items = null;
        if (Templates != null)
        {
            Slot[] slots = Templates.MakeSlots(Entry(), out UiRect row);
            for (int i = 0; i < slots.Length; i++)
            {
                // Slots past the end of the list are emptied explicitly; items beyond the number
                // of slots are not shown.
                slots[i].SetItemValue(i < info.EquippedItems.Count ? info.EquippedItems[i] : ItemValue.Empty);
            }
            InsertAndPlace(row, 4);
            items = row;
            InsertAndPlace(Templates.MakeSeparator(Entry()).Rect, 6);
        }
        GetLabel(LocalizationMethods.TryLocalize("tooltip.killedby"), 6, 6);
        GetLabel(DeathScrollTexts.KillerName(death), 9, 2, autoSize: true);
        UiRect? killer = null;
        if (Templates != null)
        {
            Image picture = Templates.MakeObject(Entry());
            picture.Sprite = info.KillerPicture;
            SizeToSprite(picture);
            InsertAndPlace(picture.Rect, 3);
            killer = picture.Rect;
        }
        Label? time = null;
        Label? essence = null;
        Label? honor = null;
        if (threadEnd)
        {
            if (Templates != null)
            {
                InsertAndPlace(Templates.MakeSeparator(Entry()).Rect, 6);
            }
            GetLabel(LocalizationMethods.TryLocalize("tooltip.timeplayed"), 6, 6);
            // Starts at progress 0 and is counted up later. The auto-sized height is fixed, so the
            // changing text does not disturb the entries stacked below.
            time = GetLabel(DeathScrollTexts.GetTimeString(TimeSpan.FromSeconds(death.SecondsPlayed), 0), 9, 3, autoSize: true);
            GetLabel(LocalizationMethods.TryLocalize("menu.essense"), 6, 6);
            // Despite the names, this line counts up death.Honor, while the honour line below
            // counts up death.EarnedHonor.
            essence = GetLabel("0", 9, 2, autoSize: true);
            honor = GetLabel(HonorSprite + "0", 8, 8, autoSize: true, font: MainOutline, color: Rgba.White);
        }
        Label note = GetLabel(GetRandomNote(), 6, 8, color: ScrollSub);
        if (Scroll != null)
        {
            Scroll.Color = Scroll.Color with { A = 0 };
            PlayAfter(Animate.Alpha(Scroll, 1f, 1f), 1f, token);
        }
        _ = title;

        // The column is complete from here on; what follows only uncovers it. Expanding to an
        // entry also uncovers those above it, so not every entry needs a step of its own.
        await Step(2f, token);
        await ExpandScrollToAsync(items, 4, token);
        await Step(1f, token);
        await ExpandScrollToAsync(killer, 4, token);
        await Step(1f, token);
        if (threadEnd && time != null && essence != null && honor != null)
        {
            await ExpandScrollToAsync(time.Rect, 4, token);
            await Step(0.5f, token);
            var span = TimeSpan.FromSeconds(death.SecondsPlayed);
            // The animated value is the share of the played time shown, from 0 to 1 over 0.8
            // seconds.
            await Await(Animate.Float(0, 1, 0.8f, x => time.Text = DeathScrollTexts.GetTimeString(span, x)).CancelWith(token).Play(), token);
            await ExpandScrollToAsync(honor.Rect, 8, token);
            // One duration, derived from death.Honor, drives both counters so they run side by
            // side; only the second is awaited.
            float d = DeathScrollTexts.CountUpDuration(death.Honor);
            ulong total = death.Honor;
            Animate.Float(0, total, d, x => essence.Text = Grouped(Math.Round((double)x, MidpointRounding.ToEven))).CancelWith(token).Play();
            await Await(Animate.Int(0, death.EarnedHonor, d, v => honor.Text = HonorText(v)).CancelWith(token).Play(), token);
            // Writes the exact totals after the animation. A float cannot hold every whole number
            // above 16,777,216, so 16,777,217 could end one short; the double used here is exact
            // up to 2^53.
            essence.Text = Grouped(total);
            honor.Text = HonorText(death.EarnedHonor);
        }
        if (ContinueButton != null)
        {
            // Activated only now, so the player cannot continue from this button before the
            // count-up is over.
            ContinueButton.SetActive(true);
            _graphics.Clear();
            ContinueButton.GetAllInChildren(_graphics, false);
            foreach (UiGraphic graphic in _graphics)
            {
                graphic.Color = graphic.Color with { A = 0 };
                PlayAfter(Animate.Alpha(graphic, 1f, 1f), 2f, token);
            }
        }
        await ExpandScrollToAsync(note.Rect, 8, token);
        // On a full run this is the second stop, after the one StopCaptureAsync makes half a
        // second in.
        Capture?.Stop();
    }

    /// <summary>The level line: the localized format without direction marks, "{level}" replaced by the digits.</summary>
    public static string LevelText(byte level) =>
        new StringBuilder().AppendLocalFormat(LocalizationMethods.TryLocalize("menu.level"), "{level}",
            level.ToString(CultureInfo.InvariantCulture).InlineReverseRtl()).ToString();

    /// <summary>
    /// The sprite tag comes first, then the grouped number: 12345 gives the honour icon followed by
    /// "12,345".
    /// </summary>
    public static string HonorText(long honor) => HonorSprite + Grouped(honor);

    /// <summary>Group separators and no decimals, the same in every locale.</summary>
    public static string Grouped(double value) => value.ToString("n0", CultureInfo.InvariantCulture);

    public string GetRandomNote() => LocalizationMethods.TryLocalize(s_notes[Runtime.Random.Range(0, s_notes.Length)]);

    /// <summary>
    /// Gives the parent for new entries, not an entry: the content container, or the screen's own
    /// object when none is set.
    /// </summary>
    private SceneObject Entry() => ScrollContentContainer?.Object ?? Object;

    /// <summary>
    /// Creates a label and stacks it at once. Text, size and font are applied before the height is
    /// taken, since the measured height depends on them. A null font or colour keeps what the label
    /// was made with.
    /// </summary>
    private Label GetLabel(string text, float fontSize, float spacing, bool autoSize = false, FontFamily? font = null, Rgba? color = null)
    {
        Label label = Templates?.MakeLabel(Entry()) ?? Entry().CreateChild("label").Add<Label>();
        label.Object.SetActive(true);
        label.Text = text;
        label.Size = fontSize;
        if (font != null)
        {
            label.Font = font;
        }
        if (color is { } c)
        {
            label.Color = c;
        }
        UiRect rect = label.Rect;
        // An auto-sized line gets a fixed row height equal to fontSize, and its text may scale
        // between 0 and 1000; other lines take the height their text measures.
        if (autoSize)
        {
            label.AutoSize = true;
            label.MinAutoSize = 0;
            label.MaxAutoSize = 1000;
            rect.SizeDelta = rect.SizeDelta with { Y = fontSize };
        }
        else
        {
            rect.SizeDelta = rect.SizeDelta with { Y = label.PreferredHeight };
        }
        InsertAndPlace(rect, spacing);
        return label;
    }

    private static void SizeToSprite(Image image)
    {
        // Without a sprite the image keeps the size its template gave it.
        if (image.Sprite is { } sprite)
        {
            image.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        }
    }

    /// <summary>Stacks the entry under the ones before it, the spacing first unless it is the first.</summary>
    public void InsertAndPlace(UiRect entry, float spacing)
    {
        ArgumentNullException.ThrowIfNull(entry);
        entry.Object.SetActive(true);
        if (_scrollContentHeight > 0)
        {
            _scrollContentHeight += spacing;
        }
        entry.AnchoredPosition = new Vector2(0, -_scrollContentHeight);
        // Size and scale are read here once; changing an entry afterwards does not move those
        // below it.
        _scrollContentHeight += entry.SizeDelta.Y * entry.Object.LocalScale.Y;
        _entries.Add(entry);
    }

    /// <summary>The scroll's height that shows the entry down to its bottom edge, with the content's insets and the spacing; it never shrinks.</summary>
    public float ScrollHeightFor(UiRect entry, float spacing)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // For stretched content, OffsetMin.Y is the bottom inset and OffsetMax.Y the negative top
        // inset, so 10 and -12 give 22. An entry at -40 that is 9 high, with spacing 4, then needs
        // 40 + 9 + 22 + 4 = 75; a scroll already 80 high stays at 80.
        float insets = ScrollContentContainer != null ? ScrollContentContainer.OffsetMin.Y - ScrollContentContainer.OffsetMax.Y : 0;
        float target = -entry.AnchoredPosition.Y + entry.SizeDelta.Y + insets + spacing;
        float current = Scroll?.Rect.SizeDelta.Y ?? 0;
        return Math.Max(current, target);
    }

    public DurationTask? ExpandScrollTo(UiRect? entry, float spacing)
    {
        // Null tells the caller there is nothing to animate, which lets optional entries be passed
        // without a check.
        if (Scroll == null || entry == null)
        {
            return null;
        }
        UiRect scroll = Scroll.Rect;
        // The target height is fixed when the animation is made, so the entry must already be
        // placed; the width is kept.
        return Animate.Size(scroll, new Vector2(scroll.SizeDelta.X, ScrollHeightFor(entry, spacing)), 0.6f).Ease(EasingType.EaseInQuad);
    }

    private async Task ExpandScrollToAsync(UiRect? entry, float spacing, CancellationToken token)
    {
        if (ExpandScrollTo(entry, spacing) is not { } expand)
        {
            return;
        }
        await Await(expand.CancelWith(token).Play(), token);
    }

    /// <summary>The Continue button: the lineage goes on when the thread may, else the menus make a new character.</summary>
    public void Continue()
    {
        // A second press while the first is on its way would start the lineage's next character twice.
        if (Flow == null || _leaving)
        {
            return;
        }
        _leaving = true;
        Flow.Disconnect();
        if (Flow.CanContinueThread)
        {
            // The argument is evaluated first, so the lineage task has already disconnected and
            // begun its delay when the loading view appears.
            Loading.Show(ContinueLineageAsync()).SetText(LocalizationMethods.TryLocalize("menu.connecting"));
            return;
        }
        Flow.CreateNewCharacter();
        Flow.GotoMenu();
    }

    public async Task ContinueLineageAsync()
    {
        if (Flow == null)
        {
            return;
        }
        // Continue has already disconnected on its path; this call covers callers that start here
        // directly, which also bypass _leaving.
        Flow.Disconnect();
        // Leaves a pause between the disconnect and the new PlayAsync.
        await Runtime.MainThread.Delay(2.0).ConfigureAwait(true);
        await Flow.PlayAsync().ConfigureAwait(true);
    }

    public void NewCharacter()
    {
        if (Flow == null || _leaving)
        {
            return;
        }
        // Shares the flag with Continue, so whichever button is pressed first decides.
        _leaving = true;
        Flow.Disconnect();
        Flow.CreateNewCharacter();
        Flow.GotoMenu();
    }

    /// <summary>
    /// Goes to the menu without disconnecting and without regard to _leaving.
    /// </summary>
    public void Menu() => Flow?.GotoMenu();
}
