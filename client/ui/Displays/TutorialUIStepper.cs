using System.Numerics;
using Quarn.Client.Core.Tweens;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Ui.Displays;

/// <summary>
/// Reveals parts of the interface step by step as the tutorial goes on: each still hidden part of the steps up to
/// the one named pops in with a sound; outside the tutorial (disabled) everything shows.
/// </summary>
public sealed class TutorialUIStepper : Behavior
{
    public const string RevealSound = "ui-success";

    /// <summary>A tutorial step's name and the interface parts it reveals.</summary>
    public sealed record Step(string Name, IReadOnlyList<SceneObject> Objects);

    private string? _nextStep;
    private float _timeRemaining;

    public float PopInScale { get; set; } = 2f;

    public float PopInDuration { get; set; } = 1f;

    public IReadOnlyList<Step> Steps { get; set; } = [];

    /// <summary>Plays an interface sound by name.</summary>
    public Action<string>? PlaySound { get; set; }

    public string? NextStep => _nextStep;

    /// <summary>Moves on to <paramref name="step"/> once <paramref name="dueTime"/> seconds have passed.</summary>
    public void Advance(string step, float dueTime)
    {
        ArgumentNullException.ThrowIfNull(step);
        _nextStep = step;
        _timeRemaining = dueTime;
    }

    protected override void OnEnabled()
    {
        if (_nextStep == null)
        {
            SetAll(false);
        }
    }

    protected override void OnDisabled()
    {
        _nextStep = null;
        SetAll(true);
    }

    protected override void OnLateUpdate()
    {
        if (_timeRemaining <= 0f)
        {
            return;
        }
        _timeRemaining -= Runtime.Time.Delta;
        if (_timeRemaining <= 0f)
        {
            DoAdvance();
        }
    }

    /// <summary>Reveals every step up to and including the pending one (all of them when no step has that name).</summary>
    public void DoAdvance()
    {
        foreach (Step step in Steps)
        {
            foreach (SceneObject part in step.Objects)
            {
                if (part.ActiveSelf)
                {
                    continue;
                }
                part.SetActive(true);
                Pop(part);
                if (part.ActiveInHierarchy)
                {
                    PlaySound?.Invoke(RevealSound);
                }
            }
            if (string.Equals(step.Name, _nextStep, StringComparison.Ordinal))
            {
                break;
            }
        }
    }

    private void Pop(SceneObject part)
    {
        float half = PopInDuration / 2f;
        Animate.Init();
        Animate.Sequence(
            Animate.Scale(part, Vector3.One, new Vector3(PopInScale), half).Ease(EasingType.EaseOutCirc),
            Animate.Scale(part, new Vector3(PopInScale), Vector3.One, half).Ease(EasingType.EaseInCirc)).Play();
    }

    private void SetAll(bool shown)
    {
        foreach (Step step in Steps)
        {
            foreach (SceneObject part in step.Objects)
            {
                part.SetActive(shown);
            }
        }
    }
}
