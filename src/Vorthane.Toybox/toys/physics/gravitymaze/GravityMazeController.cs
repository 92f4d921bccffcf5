using System.Numerics;
using Vorthane.Engine;
using Vorthane.Toys.Common;

namespace Vorthane.Toys.Physics.GravityMaze;

/// <summary>Holds the maze layouts and shows one at a time, the ball at its entrance.</summary>
public class GravityMazeController : Behaviour
{
    public static readonly Vector3 Entrance = new(-2f, 4.45f, 0);

    public static GravityMazeController? instance;

    public List<SceneObject> mapList = [];
    public StellBall? stellBall;

    /// <summary>The reward for a goal reached; set by the scene.</summary>
    public Celebration? celebration;
    /// <summary>Mazes solved, across sessions; set by the scene.</summary>
    public ToyRecord? record;

    /// <summary>The ball has reached a goal at <paramref name="at"/> (world): count it and celebrate there.</summary>
    public void OnGoalReached(Vector3 at)
    {
        if (record.Exists()) record.Add();
        if (celebration.Exists()) celebration.PlayAt(at, record?.label);
    }

    protected override void OnBeforeFirstFrame()
    {
        instance = this;
        RandomMap(GameRandom.Range(0, mapList.Count));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows layout <paramref name="index"/>, hides the others and puts the ball back at the entrance, keeping its speed.</summary>
    public void RandomMap(int index)
    {
        if (index < 0 || index >= mapList.Count)
        {
            Log.Error($"{Name}: no maze layout {index} (there are {mapList.Count})");
            return;
        }
        mapList[index].SetActive(true);
        for (int i = 0; i < mapList.Count; i++)
            if (i != index) mapList[i].SetActive(false);
        if (stellBall.Exists()) stellBall.Transform.LocalPosition = Entrance;
    }
}
