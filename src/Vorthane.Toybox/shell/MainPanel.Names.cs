/*
 * Gives the panel's toys fixed property names without holding any state here. A button property
 * goes through ButtonOf and SetButton, which turn the kind into its scene name from the catalogue
 * and use that as the key into toyButtons. A flag property goes through Flag, which hands back a
 * reference into the flags array at the kind's number. Both paths index by the number of the kind,
 * so they rely on the catalogue staying in SceneType order.
 */
using Vorthane.Engine;

namespace Vorthane.Shell;

/// <summary>
/// The menu's buttons and unlock flags under the names they have always had: each flag under the
/// name of its preference key, each button under the name of its kind. They read and write the
/// panel's one table; a toy added later is reached through <see cref="Flag"/> and
/// <see cref="ButtonOf(SceneType)"/> and needs no name here.
/// </summary>
public sealed partial class MainPanel
{
    /// <summary>
    /// Reads null until a button is set, and setting null removes the entry. Setting attaches no
    /// click handler: the panel adds its listeners once, in BindButtons during OnCreate, so a
    /// button assigned later gets none from it.
    /// </summary>
    public Button? throw_bricks { get => ButtonOf(SceneType.throw_bricks); set => SetButton(SceneType.throw_bricks, value); }
    public Button? gravity_steel_ball { get => ButtonOf(SceneType.gravity_steel_ball); set => SetButton(SceneType.gravity_steel_ball, value); }
    public Button? pea { get => ButtonOf(SceneType.pea); set => SetButton(SceneType.pea, value); }
    public Button? pileStones { get => ButtonOf(SceneType.pileStones); set => SetButton(SceneType.pileStones, value); }
    public Button? pinchBubbles { get => ButtonOf(SceneType.pinchBubbles); set => SetButton(SceneType.pinchBubbles, value); }
    public Button? findLater { get => ButtonOf(SceneType.findLater); set => SetButton(SceneType.findLater, value); }
    public Button? cutSoap { get => ButtonOf(SceneType.cutSoap); set => SetButton(SceneType.cutSoap, value); }
    public Button? tumbling { get => ButtonOf(SceneType.tumbling); set => SetButton(SceneType.tumbling, value); }
    public Button? ballGlass { get => ButtonOf(SceneType.ballGlass); set => SetButton(SceneType.ballGlass, value); }
    public Button? gravityMaze { get => ButtonOf(SceneType.gravityMaze); set => SetButton(SceneType.gravityMaze, value); }
    public Button? fingertipScopperil { get => ButtonOf(SceneType.fingertipScopperil); set => SetButton(SceneType.fingertipScopperil, value); }
    public Button? switchBtn { get => ButtonOf(SceneType.switchBtn); set => SetButton(SceneType.switchBtn, value); }
    public Button? numberPlace { get => ButtonOf(SceneType.numberPlace); set => SetButton(SceneType.numberPlace, value); }
    public Button? bumpingBeads { get => ButtonOf(SceneType.bumpingBeads); set => SetButton(SceneType.bumpingBeads, value); }

    /// <summary>The musical scale's button; the panel binds nothing to it (the scene does).</summary>
    public Button? musicalScale { get => ButtonOf(SceneInfo.MUSICAL_SCALE); set => SetButton(SceneInfo.MUSICAL_SCALE, value); }

    /// <summary>
    /// Flag returns a ref, so the setter writes into the array and nowhere else. Preferences is not
    /// touched and FlagsRead is not raised, so the lock badges do not follow and the next Get
    /// overwrites the value. For example, a 1 set here while the stored flag is 0 lasts until the
    /// next tap, where OnToyTapped calls Get first and finds the toy locked.
    /// </summary>
    public int throw_bricks_ad_loaded { get => Flag(SceneType.throw_bricks); set => Flag(SceneType.throw_bricks) = value; }
    public int gravity_steel_ball_ad_loaded { get => Flag(SceneType.gravity_steel_ball); set => Flag(SceneType.gravity_steel_ball) = value; }
    public int pea_ad_loaded { get => Flag(SceneType.pea); set => Flag(SceneType.pea) = value; }
    public int pileStones_ad_loaded { get => Flag(SceneType.pileStones); set => Flag(SceneType.pileStones) = value; }
    public int pinchBubbles_ad_loaded { get => Flag(SceneType.pinchBubbles); set => Flag(SceneType.pinchBubbles) = value; }
    public int findLater_ad_loaded { get => Flag(SceneType.findLater); set => Flag(SceneType.findLater) = value; }
    public int cutSoap_ad_loaded { get => Flag(SceneType.cutSoap); set => Flag(SceneType.cutSoap) = value; }
    public int tumbling_ad_loaded { get => Flag(SceneType.tumbling); set => Flag(SceneType.tumbling) = value; }
    public int ballGlass_ad_loaded { get => Flag(SceneType.ballGlass); set => Flag(SceneType.ballGlass) = value; }
    public int gravityMaze_ad_loaded { get => Flag(SceneType.gravityMaze); set => Flag(SceneType.gravityMaze) = value; }
    public int fingertipScopperil_ad_loaded { get => Flag(SceneType.fingertipScopperil); set => Flag(SceneType.fingertipScopperil) = value; }
    /// <summary>
    /// The name does not match the kind here: this flag and the switchBtn button both belong to
    /// SceneType.switchBtn, slot 11.
    /// </summary>
    public int switchl_ad_loaded { get => Flag(SceneType.switchBtn); set => Flag(SceneType.switchBtn) = value; }
    public int numberPlace_ad_loaded { get => Flag(SceneType.numberPlace); set => Flag(SceneType.numberPlace) = value; }
    public int bumpingBeads_ad_loaded { get => Flag(SceneType.bumpingBeads); set => Flag(SceneType.bumpingBeads) = value; }
}
