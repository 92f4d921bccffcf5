using Vorthane.Engine;

namespace Vorthane.Tool;

public static class DebugTool
{
    /// <summary>
    /// One info line in the log console's colour markup: the key in red, the value in yellow. The
    /// tags are written literally; an absent value prints as nothing.
    /// </summary>
    public static void DebugCommon(string msgKey, object? msgValue = null) =>
        Log.Info("<color=red>" + msgKey + ":</color><color=yellow>" + (msgValue?.ToString() ?? "") + "</color>");
}
