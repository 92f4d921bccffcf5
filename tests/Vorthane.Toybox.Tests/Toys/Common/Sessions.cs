namespace Vorthane.Toybox.Tests.Toys.Common;

/// <summary>Two sessions of the game on one data directory: what the first leaves is what the second finds.</summary>
public static class Sessions
{
    public static void Twice(string scene, Action<HeadlessGame> first, Action<HeadlessGame> second)
    {
        var directory = Directory.CreateTempSubdirectory("vorthane-sessions-").FullName;
        try
        {
            using (var game = new HeadlessGame(scene, dataDirectory: directory))
            {
                game.Step();
                first(game);
            }
            using (var game = new HeadlessGame(scene, dataDirectory: directory))
            {
                game.Step();
                second(game);
            }
        }
        finally { Directory.Delete(directory, true); }
    }
}
