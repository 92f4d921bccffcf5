using Vorthane.Engine;

namespace Vorthane.Services;

/// <summary>A host that has no such class or method.</summary>
public sealed class HostBridgeException(string message) : Exception(message);

/// <summary>
/// Calls into the app's host (on a phone, its Java activity). The game names a host class and a
/// method; a host that lacks either throws <see cref="HostBridgeException"/>.
/// </summary>
public interface IHostBridge
{
    /// <summary>A method on the host class itself (the running activity on a phone).</summary>
    T Call<T>(string hostClass, string method, params object?[] args);

    /// <summary>A static method of the host class.</summary>
    T CallStatic<T>(string hostClass, string method, params object?[] args);
}

/// <summary>
/// The desktop's host: it answers as a host without the chat app would. Asked to join a group it
/// says no; "GetStr" echoes its text. It keeps nothing of what it is given.
/// </summary>
public sealed class DesktopHostBridge : IHostBridge
{
    public const string HostClass = "com.quorvin.vesko.MyActivity";

    public T Call<T>(string hostClass, string method, params object?[] args)
    {
        Check(hostClass);
        return method switch
        {
            "JoinQQGroup" when args is [string] => As<T>(false, method),
            _ => throw new HostBridgeException($"the host has no method {method} taking {args.Length} argument(s)"),
        };
    }

    public T CallStatic<T>(string hostClass, string method, params object?[] args)
    {
        Check(hostClass);
        return method switch
        {
            "GetStr" when args is [string text] => As<T>(text, method),
            _ => throw new HostBridgeException($"the host has no static method {method} taking {args.Length} argument(s)"),
        };
    }

    private static void Check(string hostClass)
    {
        if (hostClass != HostClass) throw new HostBridgeException($"the host has no class {hostClass}");
    }

    private static T As<T>(object value, string method) =>
        value is T t ? t : throw new HostBridgeException($"{method} returns {value.GetType().Name}, not {typeof(T).Name}");
}
