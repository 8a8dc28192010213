/*
 * Holds one duration and three easing curves as shared presets, in their own part of the partial
 * Constant class.
 */
namespace mfw;

public static partial class Constant
{
    /// <summary>The popup animation presets.</summary>
    public static class Tween
    {
        public const float Basic_Duration = 0.2f;

        public static readonly QuokkaHops.Engine.Tweens.Ease Basic_Easing = QuokkaHops.Engine.Tweens.Ease.OutBack;
        public static readonly QuokkaHops.Engine.Tweens.Ease Open_Easing = QuokkaHops.Engine.Tweens.Ease.OutBack;
        /// <summary>
        /// InBack first dips below its start, mirroring OutBack's overshoot past the end.
        /// </summary>
        public static readonly QuokkaHops.Engine.Tweens.Ease Close_Easing = QuokkaHops.Engine.Tweens.Ease.InBack;
    }
}
