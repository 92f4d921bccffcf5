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

    /// <summary>
    /// A picture dealt while the old one was still showing: it goes on the face once the card is
    /// turned away, so a new deal never shows through a card that is turning back.
    /// </summary>
    [NonSerialized] private Sprite? pendingPicture;

    /// <summary>True once the face has turned all the way up and is fully drawn (not while it turns).</summary>
    public bool IsFaceUp =>
        inner.Exists() && inner.ActiveSelf && !(Anim() is { IsPlaying: true } a && a.CurrentState == TumblingScene.TurnState);

    public void OnClicked()
    {
        Log.Info("click...");
        ApplyPendingPicture();
        Anim()?.Play(TumblingScene.TurnState);
        ShowFace(true);
    }

    /// <summary>
    /// Turns the card back. The face stays on while the card narrows and goes at the edge-on
    /// moment of the turn (<see cref="OnTurnedAway"/>), so the card never jumps to a full back and
    /// flips a second time. Without an animator there is no turn to wait for.
    /// </summary>
    public void PlayAnim()
    {
        var animator = Anim();
        if (animator is null || !IsActiveAndEnabled) { OnTurnedAway(); return; }
        animator.Play(TumblingScene.ReturnState);
    }

    /// <summary>The turn back has reached its edge: from here on the back shows.</summary>
    public void OnTurnedAway()
    {
        ShowFace(false);
        ApplyPendingPicture();
    }

    /// <summary>Puts a picture on the face, at once if it is hidden, else once the card has turned away.</summary>
    public void ShowPicture(Sprite? picture)
    {
        var face = inner?.GetBehaviour<SpriteRenderer>();
        if (face is null) return;
        if (inner!.ActiveSelf) { pendingPicture = picture; return; }
        face.sprite = picture;
        pendingPicture = null;
    }

    private void ApplyPendingPicture()
    {
        if (pendingPicture is null || inner?.GetBehaviour<SpriteRenderer>() is not { } face) return;
        face.sprite = pendingPicture;
        pendingPicture = null;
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
