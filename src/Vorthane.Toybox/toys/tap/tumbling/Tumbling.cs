using Vorthane.Engine;

namespace Vorthane.Toys.Tap.Tumbling;

/// <summary>One memory card: shows its face when turned and hides it when turned back.</summary>
public class Tumbling : Behaviour
{
    /// <summary>The card's face; its sprite renderer shows the card's picture.</summary>
    public SceneObject? inner;
    /// <summary>Shown together with the face and hidden with it.</summary>
    public SceneObject? outGo;
    public Animator? animator;
    public BoxCollider2D? c2D;
    public bool isClicked;
    /// <summary>The picture number: the face is "Sprites/Tumblings/" + id.</summary>
    public int id;

    protected override void OnBeforeFirstFrame()
    {
        animator = GetBehaviour<Animator>();
        c2D = GetBehaviour<BoxCollider2D>();
        Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (isClicked)
        {
            ShowFace(true);
            Anim()?.Play(TumblingScene.TurnState);
        }
        if (Input.GetMouseButtonUp(0)) isClicked = false;
    }

    public void OnClicked()
    {
        Log.Info("click...");
        Anim()?.Play(TumblingScene.TurnState);
        ShowFace(true);
    }

    public void PlayAnim()
    {
        Anim()?.Play(TumblingScene.ReturnState);
        ShowFace(false);
    }

    public void DisableCollider()
    {
        if (c2D.Exists()) c2D.Enabled = false;
    }

    // A card turned before its first frame (a redeal in the frame it was made) still has to turn.
    private Animator? Anim() => animator.Exists() ? animator : animator = GetBehaviour<Animator>();

    private void ShowFace(bool show)
    {
        if (inner.Exists()) inner.SetActive(show);
        if (outGo.Exists()) outGo.SetActive(show);
    }
}
