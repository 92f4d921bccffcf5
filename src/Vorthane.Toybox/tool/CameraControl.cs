using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Tool;

/// <summary>Makes the open scene's camera reachable from code and glides it to a point.</summary>
public class CameraControl : Behaviour
{
    /// <summary>The camera mover of the open scene; empty when the scene has none.</summary>
    public static CameraControl? instance;

    /// <summary>How long a glide takes, in seconds.</summary>
    public const float MoveSeconds = 0.8f;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Glides the object's position to <paramref name="targetPos"/> in 0.8 seconds; a new glide replaces one under way.</summary>
    public void DoMove(Vector3 targetPos) => Transform.MoveTo(targetPos, MoveSeconds);
}
