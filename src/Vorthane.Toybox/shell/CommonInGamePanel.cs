using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>
/// The panel every toy scene carries: the way back to the menu (Esc does the same on the desktop),
/// the sound and vibration switch pairs, and the slot in which the find-the-letter toy shows the
/// letter to find. The sound switch mutes and unmutes the game; the vibration switch lets the
/// view shake or keeps it still. Both are kept, and every toy opens showing them as they were left.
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
        ShowKept();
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
        ShellSounds.Tap.Play();
        if (GameManager.instance is { } manager) manager.LoadScene(ToyboxGame.MainScene);
        else Log.Error("No game manager to go back to the menu.");
    }

    public void SetAudioBtnEnable()
    {
        // Heard when the sound comes back on; muting fades it away with everything else.
        ShellSounds.Tap.Play();
        Swap(audioOpenBtn, audioCloseBtn);
        if (audioOpenBtn is not null) SoundSettings.SetSound(audioOpenBtn.SceneObject.ActiveSelf);
    }

    public void SetShockBtnEnable()
    {
        ShellSounds.Tap.Play();
        Swap(shockOpenBtn, shockCloseBtn);
        if (shockOpenBtn is not null) SoundSettings.SetVibration(shockOpenBtn.SceneObject.ActiveSelf);
    }

    private void ShowKept()
    {
        Show(audioOpenBtn, audioCloseBtn, SoundSettings.SoundOn);
        Show(shockOpenBtn, shockCloseBtn, SoundSettings.VibrationOn);
    }

    private static void Show(Button? open, Button? close, bool on)
    {
        if (open is null || close is null) return;
        open.SceneObject.SetActive(on);
        close.SceneObject.SetActive(!on);
    }

    private static void Swap(Button? open, Button? close)
    {
        if (open is null || close is null) return;
        bool openShown = open.SceneObject.ActiveSelf;
        open.SceneObject.SetActive(!openShown);
        close.SceneObject.SetActive(openShown);
    }
}
