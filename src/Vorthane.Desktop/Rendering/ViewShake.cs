using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Desktop.Rendering;

/// <summary>The desktop's vibration: a short, fading shake of the whole view.</summary>
public sealed class ViewShake : IVibration
{
    public const float Duration = 0.25f;
    /// <summary>Amplitude as a fraction of the window's height.</summary>
    private const float Amplitude = 0.008f;

    private float left;
    private float phase;

    public int Count { get; private set; }

    public void Vibrate()
    {
        Count++;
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
