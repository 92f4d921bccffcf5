using Vorthane.Engine;
using Vorthane.Services;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>
/// The options panel: the user agreement and the privacy policy as pages that open and close, a
/// button that asks the host to open the players' group page, a volume slider, a reduced-motion
/// switch (kept in the preferences) and a return button that closes it. The volume is heard at once
/// as the slider moves and kept when the panel goes, so a drag does not rewrite the preferences
/// file sixty times a second.
/// </summary>
public sealed class OptionPanel : BaseUI
{
    public const string TemplatePath = "UI/OptionPanel";

    public Button? returnBtn, userAgreementBtn, privacyPolicyBtn, userAgreementReturnBtn, privacyPolicyReturnBtn, callQQBtn;
    public SceneObject? userAgreementContent, privacyPolicyContent;
    public Slider? volumeSlider;

    [NonSerialized] private bool volumeChanged;

    /// <summary>The reduced-motion switch: the row to tap and the knob that shows its state.</summary>
    public Button? reducedMotionBtn;
    public RectTransform? reducedMotionKnob;

    private string qqKey = ToyboxSettings.Current.GroupKey;

    /// <summary>The open options panel, or a fresh one from its template.</summary>
    public static OptionPanel? Create() => UIHelper.GetUI<OptionPanel>(TemplatePath);

    protected override void OnCreate()
    {
        base.OnCreate();
        ShowMotionSwitch();
        ShellSounds.PanelOpen.Play();
        volumeSlider?.SetValueWithoutNotify(SoundSettings.Volume);
    }

    protected override void OnDestroy()
    {
        if (volumeChanged && volumeSlider is not null) SoundSettings.SetVolume(volumeSlider.value);
    }

    private void OnVolume(float value)
    {
        volumeChanged = true;
        Audio.Volume = value;
    }

    // Bound before the first frame, so an opener that made the panel in the same step has added its
    // own actions first (the reminder panel's page return closes the whole panel).
    protected override void OnBeforeFirstFrame()
    {
        returnBtn?.onClick.AddListener(Close);
        returnBtn?.onClick.AddListener(() => ShellSounds.PanelClose.Play());
        userAgreementBtn?.onClick.AddListener(() => { ShellSounds.PanelOpen.Play(); userAgreementContent?.SetActive(true); });
        privacyPolicyBtn?.onClick.AddListener(() => { ShellSounds.PanelOpen.Play(); privacyPolicyContent?.SetActive(true); });
        userAgreementReturnBtn?.onClick.AddListener(() => { ShellSounds.PanelClose.Play(); userAgreementContent?.SetActive(false); });
        privacyPolicyReturnBtn?.onClick.AddListener(() => { ShellSounds.PanelClose.Play(); privacyPolicyContent?.SetActive(false); });
        callQQBtn?.onClick.AddListener(() => ShellSounds.Tap.Play());
        callQQBtn?.onClick.AddListener(CallQQ);
        volumeSlider?.onValueChanged.AddListener(OnVolume);
        reducedMotionBtn?.onClick.AddListener(() => ShellSounds.Tap.Play());
        reducedMotionBtn?.onClick.AddListener(ToggleReducedMotion);
    }

    /// <summary>Turns reduced motion on or off for the whole game, at once and for later runs.</summary>
    public void ToggleReducedMotion()
    {
        Motion.Reduced = !Motion.Reduced;
        ShowMotionSwitch();
    }

    private void ShowMotionSwitch()
    {
        if (!reducedMotionKnob.Exists()) return;
        bool on = Motion.Reduced;
        reducedMotionKnob.AnchorMin = reducedMotionKnob.AnchorMax = reducedMotionKnob.Pivot = new System.Numerics.Vector2(on ? 1 : 0, 0.5f);
        reducedMotionKnob.AnchoredPosition = new System.Numerics.Vector2(on ? -8 : 8, 0);
        if (reducedMotionKnob.Parent?.SceneObject.GetBehaviour<Image>() is { } track)
            track.color = on ? ShellTemplates.SwitchOn : ShellTemplates.SwitchOff;
    }

    /// <summary>Asks the host to open the chat app's page for joining the group; the outcome only reaches the log.</summary>
    public void CallQQ()
    {
        var host = ToyboxServices.HostBridge;
        try
        {
            bool joined = host.Call<bool>(DesktopHostBridge.HostClass, "JoinQQGroup", qqKey);
            Log.Info(joined ? "True" : "False");
            Log.Info(host.CallStatic<string>(DesktopHostBridge.HostClass, "GetStr", "测试输出..."));
        }
        catch (HostBridgeException e)
        {
            Log.Warning($"The host cannot open the group page: {e.Message}");
        }
    }
}
