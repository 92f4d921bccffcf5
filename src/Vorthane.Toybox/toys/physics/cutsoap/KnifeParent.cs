using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.CutSoap;

/// <summary>Carries the knife after the finger while it is held; on a new bar only once the camera has arrived.</summary>
public class KnifeParent : Behaviour
{
    public static KnifeParent? instance;

    public bool isEnableMouse;
    /// <summary>Added to the finger's world point to give where the carrier heads.</summary>
    public Vector3 offset;

    /// <summary>
    /// How long each frame's glide toward the finger takes. Restarted every frame, a glide of this
    /// length trails the finger by about its own length of travel; at 0.8 s the knife lagged far
    /// behind a cutting stroke, at this it stays a finger's width behind and still glides smoothly.
    /// </summary>
    public const float FollowSeconds = 0.1f;
    public const float WaitForCamera = 1.5f;

    /// <summary>The glide toward the finger, sent again toward the finger's new place each frame rather than made anew.</summary>
    [NonSerialized] private Tween? follow;

    protected override void OnBeforeFirstFrame()
    {
        instance = this;
        if (CutSoapControl.instance!.enableIndex != 0) StartRoutine(SetEnableMouse());
        else isEnableMouse = true;
    }

    public IEnumerator<Wait> SetEnableMouse()
    {
        yield return Wait.Seconds(WaitForCamera);
        isEnableMouse = true;
    }

    protected override void OnFrame() => GetMousePos();

    public void GetMousePos()
    {
        if (!isEnableMouse || !Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) return;
        if (Camera.Main is not { } camera) return;
        var p = camera.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0));
        var target = new Vector3(p.X, Transform.Position.Y, p.Z) + offset;
        if (follow is not null) follow.Restart(target);
        else follow = Transform.MoveTo(target, FollowSeconds);
    }

    protected override void OnDestroy() => isEnableMouse = false;
}
