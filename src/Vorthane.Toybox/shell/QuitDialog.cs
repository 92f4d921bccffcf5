using System.Numerics;
using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.UI;
using static Vorthane.UI.UiParts;

namespace Vorthane.Shell;

/// <summary>
/// Esc on the bare menu asks before the game quits: a small dialog with a quit and a cancel button.
/// Esc with a panel, a page or this dialog open closes that first, top-most first; a tap on the
/// dialog's backdrop cancels too. While a video plays, Esc belongs to the video.
/// </summary>
public sealed class QuitDialog : Behaviour
{
    public SceneObject? dialog;
    public Button? quitBtn, cancelBtn;

    public bool IsOpen => dialog.Exists() && dialog.ActiveSelf && dialog.GetBehaviour<PanelTransition>() is not { IsGoingOut: true };

    protected override void OnCreate()
    {
        quitBtn?.onClick.AddListener(Platform.Quit);
        cancelBtn?.onClick.AddListener(Hide);
    }

    protected override void OnFrame()
    {
        if (!Input.BackPressed || VideoOverlay.Current.Exists()) return;
        if (BackLayer.DismissTop()) return;
        Show();
    }

    public void Show()
    {
        if (!dialog.Exists()) return;
        dialog.Transform.SetAsLastSibling(); // above any notice or panel opened since the menu was built
        if (dialog.ActiveSelf && dialog.GetBehaviour<PanelTransition>() is { IsGoingOut: true } transition) transition.PlayIn(); // back before it was gone
        dialog.SetActive(true);
        ShellSounds.PanelOpen.Play();
    }

    public void Hide()
    {
        if (!IsOpen) return;
        ShellSounds.PanelClose.Play();
        var shade = dialog!;
        if (shade.GetBehaviour<PanelTransition>() is { } transition) transition.PlayOut(() => shade.SetActive(false));
        else shade.SetActive(false);
    }

    /// <summary>The dialog, hidden, on top of the menu's canvas.</summary>
    public static QuitDialog Build(Transform canvas)
    {
        var shade = ScreenCovering("QuitDialog", canvas);
        Image(shade, Color.FromBytes(30, 20, 40, 150));
        var box = Element("Box", shade.Transform, Centre, Vector2.Zero, new Vector2(760, 400));
        Image(box, Color.FromBytes(255, 252, 248), cornerRadius: 48);
        Label("Title", box.Transform, Top, new Vector2(0, -60), new Vector2(680, 80), "要离开解压玩具箱吗？", 52, MenuScene.Ink, style: FontStyle.Bold);
        Label("Note", box.Transform, Top, new Vector2(0, -150), new Vector2(680, 60), "今天解锁的玩具，零点前都还在", 34, MenuScene.Ink.WithAlpha(0.7f));

        var cancel = Element("CancelButton", box.Transform, Bottom, new Vector2(-170, 56), new Vector2(300, 110));
        Image(cancel, Color.FromBytes(240, 232, 246), cornerRadius: 55);
        Label(Stretched("Label", cancel.Transform), "再玩一会", 40, MenuScene.Ink, style: FontStyle.Bold);
        var quit = Element("QuitButton", box.Transform, Bottom, new Vector2(170, 56), new Vector2(300, 110));
        Image(quit, Color.FromBytes(255, 128, 102), cornerRadius: 55);
        Label(Stretched("Label", quit.Transform), "退出", 40, Color.White, style: FontStyle.Bold);

        var behaviour = canvas.SceneObject.AddBehaviour<QuitDialog>();
        behaviour.dialog = shade;
        behaviour.cancelBtn = cancel.AddBehaviour<Button>();
        behaviour.quitBtn = quit.AddBehaviour<Button>();
        ShellTemplates.Layered(shade, box, behaviour.cancelBtn);
        shade.SetActive(false);
        return behaviour;
    }
}
