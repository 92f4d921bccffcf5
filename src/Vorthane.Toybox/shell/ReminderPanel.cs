using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>The notice that points the player to the user agreement and the privacy policy, shown for some stores.</summary>
public sealed class ReminderPanel : BaseUI
{
    public const string TemplatePath = "UI/ReminderPanel";

    public Button? privacyPolicyBtn, userAgreementBtn, closeBtn1, closeBtn2;

    public static ReminderPanel? Create() => UIHelper.GetUI<ReminderPanel>(TemplatePath);

    protected override void OnCreate() => base.OnCreate();

    protected override void OnBeforeFirstFrame()
    {
        privacyPolicyBtn?.onClick.AddListener(() => OnOption(false));
        userAgreementBtn?.onClick.AddListener(() => OnOption(true));
        closeBtn1?.onClick.AddListener(Close);
        closeBtn2?.onClick.AddListener(Close);
        closeBtn1?.onClick.AddListener(() => ShellSounds.PanelClose.Play());
        closeBtn2?.onClick.AddListener(() => ShellSounds.PanelClose.Play());
    }

    /// <summary>Opens the options panel on one page; that page's return closes the whole options panel, back to this notice.</summary>
    public void OnOption(bool isUserAgreement)
    {
        var options = OptionPanel.Create();
        if (options is null) return;
        (isUserAgreement ? options.userAgreementContent : options.privacyPolicyContent)?.SetActive(true);
        options.userAgreementReturnBtn?.onClick.AddListener(options.Close);
        options.privacyPolicyReturnBtn?.onClick.AddListener(options.Close);
    }
}
