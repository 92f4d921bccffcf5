using System.Text;
using Vorthane.Engine;
using Vorthane.Tool;

namespace Vorthane.Data;

/// <summary>
/// Save files: a data object of type T lives as JSON in "T's full name.json" in the data
/// directory. Nothing is cached; every read goes to the file and every write replaces it whole.
/// A write goes to a temporary file that is renamed over the old one, so a crash mid-write keeps
/// the previous save instead of leaving a truncated one.
/// </summary>
public sealed class UserData
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Runs after the bytes are in the temporary file and before it replaces the save; lets tests stop a write where a crash would.</summary>
    internal Action? onBytesWritten;

    /// <summary>Writes the data as T's save file and returns the JSON text it rendered.</summary>
    public string SaveData<T>(T data)
    {
        var json = JsonTool.ToJson(data);
        WriteData<T>(json);
        return json;
    }

    private void WriteData<T>(string json)
    {
        var name = "/" + JsonTool.TypeName<T>();
        DebugTool.DebugCommon("数据类型" + name);
        DebugTool.DebugCommon("写入的json文件" + json);
        var path = DataDirectory.Path + name;
        DebugTool.DebugCommon("写入路径" + path);

        var file = DataDirectory.FileInside(JsonTool.TypeName<T>() + ".json");
        if (file is null)
        {
            Log.Error($"Save file for {JsonTool.TypeName<T>()} not written: its name cannot be a file name in the data directory.");
            return;
        }
        var bytes = utf8.GetBytes(json);
        try
        {
            DataDirectory.WriteAtomic(file, stream =>
            {
                stream.Write(bytes);
                onBytesWritten?.Invoke();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {file} could not be written ({e.Message}); the previous save, if any, is kept.");
        }
    }

    /// <summary>
    /// A timed routine that reads T's save file through a local file request and hands its text to
    /// <paramref name="onDownloadFinish"/> on a later frame. A missing or unreadable file is only
    /// logged, with its URL; the callback is then not called. Start it on a behaviour.
    /// </summary>
    public IEnumerator<Wait> ReadData<T>(Action<string>? onDownloadFinish = null)
    {
        var type = "/" + JsonTool.TypeName<T>();
        DebugTool.DebugCommon("数据类型", type);
        var url = FileRequest.FileScheme + DataDirectory.Path + type + ".json";
        DebugTool.DebugCommon("读取路径", url);
        var request = FileRequest.Get(url);
        yield return Wait.For(request);

        if (request.IsError)
        {
            DebugTool.DebugCommon("IsHttpError or IsNetworkError! 路径", url);
        }
        else if (request.IsBodyComplete)
        {
            var text = request.Text;
            onDownloadFinish?.Invoke(text);
            DebugTool.DebugCommon("读取的json文件***" + type, text);
        }
        else
        {
            DebugTool.DebugCommon("downloadHandler is not done, 路径: " + url);
        }
    }

    /// <summary>
    /// Deletes the file <paramref name="dataName"/> of the data directory if it is there. A name that
    /// would reach outside the directory (a directory part, "..") is refused and nothing is touched.
    /// </summary>
    public void DeleteData(string dataName)
    {
        var file = DataDirectory.FileInside(dataName);
        if (file is null)
        {
            Log.Error($"Refused to delete \"{dataName}\": save names are plain file names inside the data directory.");
            return;
        }
        if (!File.Exists(file)) return;
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save file {file} could not be deleted: {e.Message}");
            return;
        }
        DebugTool.DebugCommon("删除数据成功", dataName);
    }
}
