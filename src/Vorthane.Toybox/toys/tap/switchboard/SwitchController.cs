using System.Globalization;
using Vorthane.Engine;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Tap.SwitchBoard;

/// <summary>
/// The light switch: turning it off (<see cref="openBtn"/>) lets a black veil creep over the room up
/// to half strength; turning it on (<see cref="closeBtn"/>, always there under the other) flashes
/// the veil white and lets it fade away. A label counts the flicks.
/// The veil steps by a fixed amount each frame, not by the frame's time, and a flick mid-way carries
/// on from the strength reached so far.
/// </summary>
public class SwitchController : Behaviour
{
    private const float Step = 0.01f;
    private const float DarkestAlpha = 0.5f;

    /// <summary>The switch in its off position; it stays where it is, under <see cref="openBtn"/>.</summary>
    public Button? closeBtn;
    /// <summary>The switch in its on position; hidden while the light is off.</summary>
    public Button? openBtn;
    /// <summary>The veil over the room whose colour the switch drives.</summary>
    public Image? mask;
    public Text? countTxt;
    /// <summary>Flicks of either way since the scene opened.</summary>
    public int count;
    /// <summary>Which way the veil moves: true, white and fading out; false, black and darkening.</summary>
    public bool isOpen = true;
    /// <summary>False until the first flick; until then the veil is left as the scene made it.</summary>
    public bool isClick;
    /// <summary>The veil's alpha as the switch drives it.</summary>
    public float a;
    /// <summary>The lamp's light on the wall: it goes out with the switch and comes back with it.</summary>
    public SpriteRenderer? lampGlow;
    /// <summary>Flicks, across sessions; set by the scene.</summary>
    public ToyRecord? record;

    /// <summary>How fast the lamp's light goes out or comes on, in alpha a second: a lamp is quick, not instant.</summary>
    public const float GlowRate = 8f;

    protected override void OnBeforeFirstFrame()
    {
        openBtn?.onClick.AddListener(OnOpen);
        closeBtn?.onClick.AddListener(OnClose);
    }

    protected override void OnFrame()
    {
        StepGlow();
        if (!isClick || !mask.Exists()) return;
        float m = mask.color.A;
        if (isOpen)
        {
            if (m >= 0) a -= Step;
            mask.color = new Color(1, 1, 1, a);
        }
        else
        {
            Log.Info(CultureInfo.InvariantCulture, $"{m}");
            if (m < DarkestAlpha) a += Step;
            mask.color = new Color(0, 0, 0, a);
        }
    }

    private void OnOpen()
    {
        SwitchSounds.Off.Play();
        isOpen = false;
        isClick = true;
        openBtn?.SceneObject.SetActive(false);
        Count();
    }

    private void OnClose()
    {
        SwitchSounds.On.Play();
        isOpen = true;
        isClick = true;
        openBtn?.SceneObject.SetActive(true);
        Count();
    }

    /// <summary>The lamp's light follows the switch: on while the light is on (and before any flick), out while it is off.</summary>
    private void StepGlow()
    {
        if (!lampGlow.Exists()) return;
        float target = isOpen ? 1f : 0f;
        float now = lampGlow.color.A;
        if (now == target) return;
        float step = GlowRate * Time.DeltaTime;
        lampGlow.color = lampGlow.color.WithAlpha(MathF.Abs(target - now) <= step ? target : now + MathF.Sign(target - now) * step);
    }

    private void Count()
    {
        count++;
        if (record.Exists()) record.Add();
        if (countTxt.Exists()) countTxt.text = count.ToString(CultureInfo.InvariantCulture);
    }
}
