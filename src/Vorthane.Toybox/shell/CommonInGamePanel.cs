using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>
/// The panel every toy scene carries: the way back to the menu (Esc does the same on the desktop),
/// the sound and vibration switch pairs, and the slot in which the find-the-letter toy shows the
/// letter to find. The switches only change their own look.
/// </summary>
public sealed class CommonInGamePanel : BaseUI
{
    public static CommonInGamePanel? instance;

    public Button? returnBtn;
    public Image? laterSprite;
    public Button? audioOpenBtn, audioCloseBtn, shockCloseBtn, shockOpenBtn;

    protected override void OnCreate()
    {
        instance = this;
        base.OnCreate();
        // The toy's own UI was added to the canvas after the panel; the way back must stay on top of it.
        Transform.SetAsLastSibling();
        returnBtn?.onClick.AddListener(OnReturn);
        audioOpenBtn?.onClick.AddListener(SetAudioBtnEnable);
        audioCloseBtn?.onClick.AddListener(SetAudioBtnEnable);
        shockOpenBtn?.onClick.AddListener(SetShockBtnEnable);
        shockCloseBtn?.onClick.AddListener(SetShockBtnEnable);
    }

    protected override void OnFrame()
    {
        // A panel open over the toy closes first; only then does the back key leave the toy.
        if (Input.BackPressed && !BackLayer.DismissTop()) OnReturn();
    }

    public void OnReturn()
    {
        if (GameManager.instance is { } manager) manager.LoadScene(ToyboxGame.MainScene);
        else Log.Error("No game manager to go back to the menu.");
    }

    public void SetAudioBtnEnable() => Swap(audioOpenBtn, audioCloseBtn);

    public void SetShockBtnEnable() => Swap(shockOpenBtn, shockCloseBtn);

    private static void Swap(Button? open, Button? close)
    {
        if (open is null || close is null) return;
        bool openShown = open.SceneObject.ActiveSelf;
        open.SceneObject.SetActive(!openShown);
        close.SceneObject.SetActive(openShown);
    }
}
