namespace MTweens;

/// <summary>
/// Easing functions of a relative time. Steps are doubles and results floats; the constants are the
/// single-precision π and π/2, so sine in-out lands a hair above 0 at the start.
/// </summary>
public static class Easing
{
    public static float EaseIn(double step, EasingType type) => type switch
    {
        EasingType.Step => step < 0.5 ? 0f : 1f,
        EasingType.Linear => (float)step,
        EasingType.Sine => Sine.EaseIn(step),
        _ => Power.EaseIn(step, PowerOf(type)),
    };

    public static float EaseOut(double step, EasingType type) => type switch
    {
        EasingType.Step => step < 0.5 ? 0f : 1f,
        EasingType.Linear => (float)step,
        EasingType.Sine => Sine.EaseOut(step),
        _ => Power.EaseOut(step, PowerOf(type)),
    };

    public static float EaseInOut(double step, EasingType type) => type switch
    {
        EasingType.Step => step < 0.5 ? 0f : 1f,
        EasingType.Linear => (float)step,
        EasingType.Sine => Sine.EaseInOut(step),
        _ => Power.EaseInOut(step, PowerOf(type)),
    };

    /// <summary>In-out with one type for the first half and another for the second.</summary>
    public static float EaseInOut(double step, EasingType easeInType, EasingType easeOutType) =>
        step < 0.5 ? EaseInOut(step, easeInType) : EaseInOut(step, easeOutType);

    /// <summary>Blends between linear and eased: positive acceleration eases in, negative eases out.</summary>
    public static float Ease(double step, float acceleration, EasingType type)
    {
        double eased = acceleration > 0 ? EaseIn(step, type)
            : acceleration < 0 ? EaseOut(step, type)
            : step;
        return (float)(step + (eased - step) * Math.Abs(acceleration));
    }

    private static int PowerOf(EasingType type) => type switch
    {
        EasingType.Quadratic => 2,
        EasingType.Cubic => 3,
        EasingType.Quartic => 4,
        EasingType.Quintic => 5,
        _ => throw new NotImplementedException($"easing type {(int)type} is not implemented"),
    };

    public static class Sine
    {
        public static float EaseIn(double s) => (float)Math.Sin(s * MathHelper.HalfPi - MathHelper.HalfPi) + 1f;

        public static float EaseOut(double s) => (float)Math.Sin(s * MathHelper.HalfPi);

        public static float EaseInOut(double s) => (float)(Math.Sin(s * MathHelper.Pi - MathHelper.HalfPi) + 1.0) * 0.5f;
    }

    public static class Power
    {
        public static float EaseIn(double s, int power) => (float)Math.Pow(s, power);

        /// <summary>1 − (1 − s)^p, written with the sign of the power so odd and even powers share a form.</summary>
        public static float EaseOut(double s, int power)
        {
            int sign = power % 2 == 0 ? -1 : 1;
            return (float)(sign * (Math.Pow(s - 1, power) + sign));
        }

        public static float EaseInOut(double s, int power)
        {
            s *= 2;
            if (s < 1) return (float)(Math.Pow(s, power) * 0.5);
            int sign = power % 2 == 0 ? -1 : 1;
            return (float)(sign * 0.5 * (Math.Pow(s - 2, power) + 2 * sign));
        }
    }

    public static class MathHelper
    {
        public const double Pi = 3.1415927410125732;
        public const double HalfPi = 1.5707963705062866;

        public static double Lerp(double from, double to, double step) => from + (to - from) * step;
    }
}
