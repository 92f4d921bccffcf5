using Vorthane.Data;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Shell;

/// <summary>The manager's generic loaders of JSON data: record lists shipped as resources, and save files.</summary>
public partial class GameManager
{
    private const float LoadTextSeconds = 10f;
    private const int LoadTextFontSize = 45;

    /// <summary>The records of type T shipped as the JSON resource "Json/" + T's full name.</summary>
    public List<T> GetOriginalLevelData<T>() => JsonTool.InitJsonDataListFromResources<T>();

    /// <summary>
    /// Loads T's save data, or creates it. With a file named <paramref name="dataName"/> present, its
    /// read is started and <paramref name="data"/> comes back as it was: the loaded value arrives
    /// only through <paramref name="onDataLoaded"/>, on a later frame, and not at all when the file
    /// cannot be read or is not JSON of a T. Without one, <paramref name="data"/> (or a new T) is
    /// written, handed to <paramref name="onDataLoaded"/> at once and returned. With
    /// <paramref name="isDelete"/> the file is deleted first. The file tested and deleted is named by
    /// <paramref name="dataName"/> while the one read and written is T's save file: they are the same
    /// when <paramref name="dataName"/> is T's full name + ".json".
    /// </summary>
    public T? LoadData<T>(string dataName, Action<T>? onDataLoaded = null, T? data = null, bool isDelete = false) where T : class, new()
    {
        // The name comes from scene content; one that could reach outside the data directory is refused before anything is touched.
        var file = DataDirectory.FileInside(dataName);
        if (file is null)
        {
            Log.Error($"LoadData refused \"{dataName}\": save names are plain file names inside the data directory.");
            return data;
        }
        if (isDelete) Save.userData.DeleteData(dataName);

        var url = FileRequest.FileScheme + DataDirectory.Path + "/" + dataName;
        FText.Create("path:" + url, Color.Red, LoadTextSeconds, LoadTextFontSize, 0, 0);

        if (File.Exists(file))
        {
            if (IsDestroyed || SceneObject.Scene is null)
            {
                Log.Error($"LoadData cannot read {url}: this game manager's scene is gone, and with it the frames the read would run on.");
                return data;
            }
            StartRoutine(Save.userData.ReadData<T>(text =>
            {
                FText.Create(dataName + "加载成功!!!!!", Color.Red, LoadTextSeconds, LoadTextFontSize, 0, 0);
                if (JsonTool.TryInitJsonData<T>(text, out var loaded)) onDataLoaded?.Invoke(loaded);
            }));
            return data;
        }

        data ??= new T();
        Save.userData.SaveData(data);
        onDataLoaded?.Invoke(data);
        return data;
    }
}
