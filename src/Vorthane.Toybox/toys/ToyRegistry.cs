using System.Reflection;
using Vorthane.Engine;
using Vorthane.Shell;

namespace Vorthane.Toys;

/// <summary>
/// The toys of the game, one <see cref="ToyDefinition"/> per class that implements <see cref="IToy"/>,
/// in menu order. The menu's cards, the catalogue and the scene registry all read this list, and it
/// is checked once when first read: a broken definition stops the game at start with every fault
/// named, rather than shipping a card that opens nothing.
/// </summary>
public static class ToyRegistry
{
    private static IReadOnlyList<ToyDefinition>? all;

    /// <summary>Every toy, by <see cref="ToyDefinition.MenuPlace"/>.</summary>
    public static IReadOnlyList<ToyDefinition> All => all ??= Load();

    /// <summary>The toys with a catalogue row, by kind (the list's index is the kind's value).</summary>
    public static IReadOnlyList<ToyDefinition> Catalogue => catalogue ??= [.. All.Where(t => t.Row is not null).OrderBy(t => (int)t.Row!.Value.Type)];

    private static IReadOnlyList<ToyDefinition>? catalogue;

    /// <summary>The toy of a scene name, if the name is a toy's.</summary>
    public static ToyDefinition? Named(string sceneName) => All.FirstOrDefault(t => t.SceneName == sceneName);

    /// <summary>Registers each toy's content and its scene under its name.</summary>
    public static void Register()
    {
        foreach (var toy in All)
        {
            toy.RegisterContent?.Invoke();
            SceneManager.Register(toy.SceneName, toy.Build);
        }
    }

    /// <summary>The definitions declared in an assembly, in menu order.</summary>
    public static IReadOnlyList<ToyDefinition> Find(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var toys = new List<ToyDefinition>();
        foreach (var type in assembly.GetTypes().Where(t => t.IsClass && !t.IsAbstract && typeof(IToy).IsAssignableFrom(t)))
        {
            var property = type.GetProperty(nameof(IToy.Definition), BindingFlags.Public | BindingFlags.Static);
            if (property?.GetValue(null) is not ToyDefinition definition)
                throw new InvalidOperationException($"{type.FullName} declares a toy but its Definition is empty");
            toys.Add(definition);
        }
        return [.. toys.OrderBy(t => t.MenuPlace).ThenBy(t => t.SceneName, StringComparer.Ordinal)];
    }

    /// <summary>
    /// What is wrong with a set of definitions, one line per fault; none when the menu can be built
    /// from them: names and menu places are distinct, every kind has exactly one toy, and the
    /// analytics indexes fill the menu's analytics table with nothing left over.
    /// </summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<ToyDefinition> toys)
    {
        ArgumentNullException.ThrowIfNull(toys);
        var faults = new List<string>();
        foreach (var toy in toys)
        {
            if (string.IsNullOrWhiteSpace(toy.SceneName)) faults.Add("a toy has no scene name");
            else if (toy.SceneName == ToyboxGame.MainScene) faults.Add($"a toy takes the main scene's name \"{ToyboxGame.MainScene}\"");
            if (toy.Build is null) faults.Add($"\"{toy.SceneName}\" has no scene builder");
            if (toy.Icon.Paint is null) faults.Add($"\"{toy.SceneName}\" has no icon painter");
            if (!(toy.World.Width > 0 && toy.World.Height > 0)) faults.Add($"\"{toy.SceneName}\" shows no world (its rectangle is {toy.World.Width} × {toy.World.Height})");
        }
        foreach (var group in toys.GroupBy(t => t.SceneName).Where(g => g.Count() > 1))
            faults.Add($"{group.Count()} toys are named \"{group.Key}\"");
        foreach (var group in toys.GroupBy(t => t.MenuPlace).Where(g => g.Count() > 1))
            faults.Add($"{string.Join(", ", group.Select(t => $"\"{t.SceneName}\""))} share menu place {group.Key}");

        var rows = toys.Where(t => t.Row is not null).Select(t => (t.SceneName, Row: t.Row!.Value)).ToList();
        foreach (var type in Enum.GetValues<MainPanel.SceneType>())
        {
            var owners = rows.Where(r => r.Row.Type == type).Select(r => $"\"{r.SceneName}\"").ToList();
            if (owners.Count == 0) faults.Add($"no toy is of kind {type}");
            else if (owners.Count > 1) faults.Add($"{string.Join(", ", owners)} are all of kind {type}");
        }
        foreach (var (name, row) in rows)
        {
            if (!Enum.IsDefined(row.Type)) faults.Add($"\"{name}\" is of kind {(int)row.Type}, which the menu does not have");
            else if ((int)row.Type < 0 || (int)row.Type >= rows.Count) faults.Add($"\"{name}\" is of kind {row.Type} = {(int)row.Type}, outside 0..{rows.Count - 1}");
            if (string.IsNullOrWhiteSpace(row.FlagKey)) faults.Add($"\"{name}\" has no flag key");
            if (string.IsNullOrWhiteSpace(row.EventId)) faults.Add($"\"{name}\" has no analytics event");
            if (row.AnalyticsIndex < 0 || row.AnalyticsIndex >= rows.Count)
                faults.Add($"\"{name}\" sends analytics index {row.AnalyticsIndex}, outside 0..{rows.Count - 1}");
        }
        foreach (var group in rows.GroupBy(r => r.Row.FlagKey).Where(g => g.Count() > 1))
            faults.Add($"{string.Join(", ", group.Select(r => $"\"{r.SceneName}\""))} share the flag key \"{group.Key}\"");
        foreach (var group in rows.GroupBy(r => r.Row.AnalyticsIndex).Where(g => g.Count() > 1))
            faults.Add($"{string.Join(", ", group.Select(r => $"\"{r.SceneName}\""))} share analytics index {group.Key}");
        return faults;
    }

    private static IReadOnlyList<ToyDefinition> Load()
    {
        var toys = Find(typeof(ToyRegistry).Assembly);
        var faults = Check(toys);
        if (faults.Count > 0)
            throw new InvalidOperationException("The toys' definitions do not fit together:\n" + string.Join("\n", faults));
        return toys;
    }
}
