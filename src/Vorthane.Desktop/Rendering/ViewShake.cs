using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Desktop.Rendering;

/// <summary>The desktop's vibration: a short, fading shake of the whole view, unless the player asked for reduced motion.</summary>
public sealed class ViewShake : IVibration
{
    public const float Duration = 0.25f;
    /// <summary>Amplitude as a fraction of the window's height.</summary>
    private const float Amplitude = 0.008f;

    private float left;
    private float phase;

    /// <summary>Vibrations asked for, shaken or not.</summary>
    public int Count { get; private set; }

    /// <summary>Asked at each vibration; while it answers true the view stays still.</summary>
    public Func<bool>? Suppressed { get; init; }

    public void Vibrate()
    {
        Count++;
        if (Suppressed?.Invoke() == true) return;
        left = Duration;
    }

    /// <summary>Advances the shake by a frame and returns the view's offset in pixels.</summary>
    public Vector2 Update(float dt, int screenHeight)
    {
        if (left <= 0) return Vector2.Zero;
        left = MathF.Max(0, left - dt);
        phase += dt * 55f;
        float strength = left / Duration * Amplitude * screenHeight;
        return new Vector2(MathF.Sin(phase) * strength, MathF.Cos(phase * 1.3f) * strength * 0.6f);
    }
}
