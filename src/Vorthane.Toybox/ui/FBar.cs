using Vorthane.Engine;

namespace Vorthane.UI;

/// <summary>
/// A progress bar on the main canvas: every frame its scrollbar's handle grows by <see cref="speed"/>
/// (so progress is counted in frames, not time); on the first frame it is found full it reports
/// <see cref="onFbarFinished"/> once and removes itself. There is at most one; a new <see cref="Create"/>
/// reuses it, changing caption and speed and going on from where it is.
/// </summary>
public class FBar : BaseUI
{
    public const string TemplatePath = "UITool/FBar";

    public Scrollbar? fbar;
    public Text? barTxt;
    public Action? onFbarFinished;
    public float speed;
    public bool isFinished;

    protected override void OnBeforeFirstFrame() => fbar = GetBehaviour<Scrollbar>();

    public static FBar? Create(float speed, string barTxt)
    {
        var bar = UIHelper.GetUI<FBar>(TemplatePath);
        if (bar is null) return null;
        if (bar.barTxt.Exists()) bar.barTxt.text = barTxt ?? "";
        bar.speed = speed;
        return bar;
    }

    protected override void OnFrame()
    {
        if (isFinished || !fbar.Exists()) return;
        if (fbar.size < 1.0f)
        {
            fbar.size += speed;
            return;
        }
        isFinished = true;
        Log.Info("完成");
        onFbarFinished?.Invoke();
        DestroyPanel();
    }
}
