using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.FingertipScopperil;

/// <summary>
/// The fidget spinner. Held, it turns to face the finger; let go after a swipe that began on it,
/// it spins at twice the swipe's length in degrees per second and loses one degree per second
/// every frame until it stops. The turn is driven here, not by physics. Its speed shows in turns
/// per minute under it, with the fastest spin of the session.
/// </summary>
public class Scopperil : Behaviour, IColliderPointerDownHandler, IColliderPointerUpHandler, IColliderPointerOverHandler
{
    public bool isExit;
    public float rotateSpeed;
    public bool isLeft;
    public Vector2 firstPos;
    public Vector2 secondPos;
    /// <summary>Shows the speed, in turns per minute.</summary>
    public Text? speedTxt;
    /// <summary>Shows the fastest spin of the session.</summary>
    public Text? bestTxt;
    /// <summary>The fastest spin of the session, turns per minute.</summary>
    public int best;
    /// <summary>The fastest spin of all sessions, turns per minute; set by the scene.</summary>
    public Vorthane.Toys.Common.ToyRecord? record;

    [NonSerialized] private int shownSpeed = -1, shownBest = -1;

    /// <summary>The spin now, in turns per minute (a turn is 360 degrees, a minute 60 seconds).</summary>
    public int TurnsPerMinute => isExit ? (int)MathF.Round(MathF.Max(0, rotateSpeed) / 6f) : 0;

    public void OnPointerDownOnCollider()
    {
        firstPos = Input.MousePosition;
        rotateSpeed = 0;
    }

    public void OnPointerUpAfterPress()
    {
        secondPos = Input.MousePosition;
        float d = Vector2.Distance(firstPos, secondPos);
        Log.Info(System.Globalization.CultureInfo.InvariantCulture, $"Dis:{d}");
        rotateSpeed = 2 * d;
        isExit = true;
    }

    public void OnPointerOverCollider()
    {
        if (Camera.Main is not { } camera) return;
        var centre = camera.WorldToScreenPoint(Transform.Position).XY();
        var d = Input.MousePosition - centre;
        if (d.LengthSquared() > 1e-6f)
        {
            d = Vector2.Normalize(d);
            // Up (0, 1) turned by the angle θ points at (-sin θ, cos θ).
            float angle = MathF.Atan2(-d.X, d.Y) * MathUtil.Rad2Deg;
            Transform.LocalRotation = MathUtil.Euler(0, 0, angle);
        }
        isExit = false;
    }

    protected override void OnFrame()
    {
        if (isExit)
        {
            if (secondPos.X > firstPos.X)
            {
                isLeft = true;
                Log.Info("左边...");
            }
            else
            {
                isLeft = false;
                Log.Info("右边...");
            }
            var turn = rotateSpeed * Time.DeltaTime;
            Transform.Rotate(new Vector3(0, 0, isLeft ? turn : -turn));
        }
        if (rotateSpeed <= 0) isExit = false;
        else rotateSpeed -= 1;
        ShowSpeed();
    }

    /// <summary>
    /// The speed lines shown so far, by speed: a spin slows through the same few hundred speeds
    /// every time, so each line is made once rather than every few frames.
    /// </summary>
    [NonSerialized] private string?[]? speedLines;
    private const int KeptSpeedLines = 2048;

    private string SpeedLine(int turnsPerMinute)
    {
        if (turnsPerMinute < 0 || turnsPerMinute >= KeptSpeedLines)
            return turnsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 转/分";
        speedLines ??= new string?[64];
        if (turnsPerMinute >= speedLines.Length) Array.Resize(ref speedLines, Math.Min(KeptSpeedLines, Math.Max(turnsPerMinute + 1, 2 * speedLines.Length)));
        return speedLines[turnsPerMinute] ??= turnsPerMinute.ToString(System.Globalization.CultureInfo.InvariantCulture) + " 转/分";
    }

    private void ShowSpeed()
    {
        int now = TurnsPerMinute;
        if (now > best) best = now;
        if (record.Exists()) record.Offer(best);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (speedTxt.Exists() && now != shownSpeed) { shownSpeed = now; speedTxt!.text = SpeedLine(now); }
        if (bestTxt.Exists() && best != shownBest) { shownBest = best; bestTxt!.text = "本次最快 " + best.ToString(inv) + " 转/分"; }
    }
}
