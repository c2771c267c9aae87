/*
 * Gives looping visuals such as auras, banners and fountains a type of their own, while EffectBase
 * does the work. On creation it attaches the ObjectFollow that keeps the effect on its target, and
 * on enabling it applies Timing to the particle systems. With Syncronized timing and a 2 s
 * lifetime, effects enabled at 7.5 s and 9.5 s both start 1.5 s into the cycle. Unlike the burst
 * effects, these do not watch for their particles to end, so one stays out until something calls
 * Return.
 */
namespace Quarn.Client.WorldView.Effects;

// Effects whose look is all in their assets; the base's timing and following are their whole behaviour.
public sealed class BambooFountainEffect : EffectBase;

public sealed class BambooFountain2Effect : EffectBase;

public sealed class BambooTiltEffect : EffectBase;

public sealed class BleedingEffect : EffectBase;

public sealed class BlueBannerEffect : EffectBase;

public sealed class BurningEffect : EffectBase;

public sealed class CandleEffect : EffectBase;

public sealed class CharmedEffect : EffectBase;

public sealed class ConveyorDownEffect : EffectBase;

public sealed class ConveyorLeftEffect : EffectBase;

public sealed class ConveyorLeftEmptyEffect : EffectBase;

public sealed class ConveyorRightEffect : EffectBase;

public sealed class ConveyorUpEffect : EffectBase;

public sealed class DriveWheelEffect : EffectBase;

public sealed class DunesFlagEffect : EffectBase;

public sealed class EmpoweredEffect : EffectBase;

public sealed class FuryEffect : EffectBase;

public sealed class GolemGauntletEffect : EffectBase;

public sealed class GreenBannerEffect : EffectBase;

public sealed class HealingEffect : EffectBase;

public sealed class InvulnerableEffect : EffectBase;

public sealed class LavaEffect : EffectBase;

public sealed class LeavesEffect : EffectBase;

public sealed class PoisonedEffect : EffectBase;

public sealed class PurpleBannerEffect : EffectBase;

public sealed class RedBannerEffect : EffectBase;

public sealed class RootedEffect : EffectBase;

public sealed class SlowedEffect : EffectBase;

public sealed class SpaEffect : EffectBase;

public sealed class SpeedyEffect : EffectBase;

public sealed class StoneFountainEffect : EffectBase;

public sealed class VulnerableEffect : EffectBase;

public sealed class WaterfallSprayEffect : EffectBase;

public sealed class WaterwheelEffect : EffectBase;
