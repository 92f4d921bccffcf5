// [Serializable] and [NonSerialized] are how the copy rules are written on types and fields;
// reading those flags is not formatter serialisation.
#pragma warning disable SYSLIB0050
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vorthane.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="original"/> and everything under it, with every behaviour's fields.
    /// References that point inside the copied hierarchy are pointed at the copies; references to
    /// anything else (assets, objects elsewhere in the scene) are kept. The copy goes under
    /// <paramref name="parent"/> keeping the original's local values, or to the root of the open
    /// scene; if it is active, its creation steps run before this returns.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"'{original.Name}' is destroyed", nameof(original));
        // Under a parent the copy joins the parent's scene, or none when the parent is a template.
        var scene = parent is not null ? parent.SceneObject.Scene : SceneManager.ConstructionScene;
        if (detachedDepth > 0 && parent is null) scene = null;

        // The map of originals to copies and the list of copied behaviours are kept for the next
        // copy (a fresh sheet of bubble wrap is a hundred copies at once); one taken while another
        // copy is being made (a constructor that copies) is a new one.
        var work = CopyWork.Take();
        SceneObject copy;
        try
        {
            copy = CopyStructure(original, work.Map, work.Behaviours);
            foreach (var (from, to) in work.Behaviours) CopyFields(from, to, work.Map);
        }
        finally { work.Give(); }

        copy.Name = original.CloneName;
        if (parent is not null)
        {
            copy.MoveToScene(scene);
            parent.AddChildDirect(copy.Transform);
        }
        else if (scene is not null)
        {
            copy.MoveToScene(scene);
            scene.AddRoot(copy);
        }
        if (scene is { IsLive: true } && copy.ActiveInHierarchy) scene.CreateSubtree(copy);
        return copy;
    }

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the copy's matching behaviour.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original.SceneObject;
        var copy = Instantiate(source, parent);
        var index = source.behaviours.IndexOf(original);
        return (T)copy.behaviours[index];
    }

    /// <summary>What one copy works with: originals to copies, and the behaviours to copy the fields of.</summary>
    private sealed class CopyWork
    {
        [ThreadStatic] private static CopyWork? spare;

        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Behaviour From, Behaviour To)> Behaviours = [];

        public static CopyWork Take()
        {
            var work = spare ?? new CopyWork();
            spare = null;
            return work;
        }

        /// <summary>Empties it (it must hold on to no object of a scene) and keeps it for the next copy.</summary>
        public void Give()
        {
            Map.Clear();
            Behaviours.Clear();
            spare = this;
        }
    }

    private static SceneObject CopyStructure(SceneObject source, Dictionary<object, object> map, List<(Behaviour From, Behaviour To)> behaviours)
    {
        var copy = new SceneObject(source.Name, source.Transform is RectTransform, join: false)
        {
            Tag = source.Tag,
            layer = source.layer,
            activeSelf = source.activeSelf,
        };
        copy.Transform.CopyFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var b in source.behaviours)
        {
            if (b.destroyed) continue;
            // A real construction, so fields the copy does not take over start from their initialisers.
            var nb = (Behaviour)Activator.CreateInstance(b.GetType(), nonPublic: true)!;
            nb.Attach(copy);
            nb.Enabled = b.Enabled;
            copy.behaviours.Add(nb);
            copy.BehavioursChanged();
            map[b] = nb;
            behaviours.Add((b, nb));
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyStructure(child.SceneObject, map, behaviours);
            copy.Transform.AddChildDirect(childCopy.Transform);
        }
        return copy;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> plainStructs = new();

    /// <summary>Every instance field declared below <see cref="Behaviour"/> (or below object for plain data).</summary>
    private static FieldInfo[] CopiedFields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => (f.Attributes & FieldAttributes.NotSerialized) == 0)); // [NonSerialized]: run-time state, not copied
        return [.. fields];
    });

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in CopiedFields(from.GetType()))
        {
            f.SetValue(to, CopyValue(f.GetValue(from), map));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case SceneObject or Vorthane.Engine.Transform or Behaviour:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d: return CopyDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (map.TryGetValue(value, out var already)) return already;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = dict;
            foreach (DictionaryEntry e in source) dict[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return dict;
        }
        if (type.IsValueType)
        {
            // Structs that hold references (a pair of objects, say) are copied field by field.
            if (plainStructs.GetOrAdd(type, static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).All(f => f.FieldType.IsValueType)))
                return value;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(value, boxed, map);
            return boxed;
        }
        if ((type.Attributes & TypeAttributes.Serializable) != 0 && type.GetCustomAttribute<SharedAssetAttribute>() is null)
        {
            // Plain serialisable data (events, settings): each copy gets its own.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        return value; // assets and services are shared
    }

    private static Delegate? CopyDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            var moved = part;
            if (target is not null && map.TryGetValue(target, out var newTarget))
                moved = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, moved);
        }
        return result;
    }
}

/// <summary>Marks a serialisable type whose instances are shared between copies rather than duplicated.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedAssetAttribute : Attribute;
