/*
 * Checks file reading by URL, atomic file writing and lookup of text resources against real files
 * in temporary folders. FileRequest reads on another thread, so tests poll IsDone against a
 * deadline, either directly through WaitDone or by stepping a world whose routine waits on the
 * request. Each test instance works in a folder with a fresh GUID in its name and removes it in
 * Dispose. TextResourceTests also puts back the static Resources.Folder, which it shares with
 * other code in the process.
 */
using System.Text;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Storage;

public class FileStorageTests : IDisposable
{
    /// <summary>
    /// The inner folder's name holds a literal "%20" and a space: a reader that unescaped the URL
    /// would turn "%20" into a space and look in a folder that does not exist.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vorthane-files-" + Guid.NewGuid().ToString("N"), "with %20 and space");

    public FileStorageTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // The GUID folder is the parent of dir, so the parent is deleted. An IOException, such as
        // from a file still in use, must not fail a test that has passed.
        try { Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true); } catch (IOException) { }
    }

    private static void WaitDone(FileRequest request)
    {
        // Wall-clock time with room to spare: the read runs on another thread, which a loaded
        // machine may leave waiting far longer than the read itself takes.
        for (long until = Environment.TickCount64 + 30_000; !request.IsDone && Environment.TickCount64 < until;) Thread.Sleep(1);
        Assert.True(request.IsDone, "a small file should be read within thirty seconds");
    }

    [Fact]
    public void A_file_url_reads_the_file_literally_named_after_the_scheme_and_drops_a_bom()
    {
        var path = Path.Combine(dir, "save.json");
        // This encoding puts the three bytes EF BB BF ahead of the text.
        File.WriteAllText(path, "{\"名字\":1}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var request = FileRequest.Get("file://" + path);
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.True(request.IsBodyComplete);
        Assert.Equal("{\"名字\":1}", request.Text);
        // The byte order mark is dropped from Text alone; Bytes still holds the file exactly as
        // stored.
        Assert.Equal(File.ReadAllBytes(path), request.Bytes);
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("no-such-folder/missing.json")]
    public void A_missing_file_ends_in_an_error_and_no_body(string name)
    {
        var request = FileRequest.Get("file://" + Path.Combine(dir, name));
        WaitDone(request);

        Assert.True(request.IsError);
        // The two cases fail differently in .NET, as FileNotFoundException and
        // DirectoryNotFoundException; "NotFound" is the part both names share.
        Assert.Contains("NotFound", request.Error);
        Assert.False(request.IsBodyComplete);
        Assert.Null(request.Bytes);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("http://example.invalid/save.json")]
    [InlineData("save.json")]
    [InlineData("file://")]
    public void A_url_that_names_no_local_file_fails_at_once(string url)
    {
        var request = FileRequest.Get(url);
        // There is no waiting here: the request must already be finished when Get returns.
        Assert.True(request.IsDone);
        Assert.True(request.IsError);
    }

    [Fact]
    public void A_routine_waiting_for_a_request_resumes_on_a_later_frame_once_it_is_done()
    {
        var path = Path.Combine(dir, "table.txt");
        File.WriteAllText(path, "rows");
        string? seen = null;
        int startFrame = -1, resumedFrame = -1;
        IEnumerator<Wait> Read()
        {
            startFrame = Time.FrameCount;
            var request = FileRequest.Get("file://" + path);
            yield return Wait.For(request);
            resumedFrame = Time.FrameCount;
            seen = request.Text;
        }

        using var world = new World(scene => new SceneObject("reader").AddBehaviour<Recorder>());
        // Recorder serves here as a behaviour that can own the routine; its journal is not read.
        var routine = world.Scene.FindBehaviours<Recorder>().Single().StartRoutine(Read());
        // Step gives the routine a chance to resume and the short sleep gives the reading thread
        // time. The deadline keeps a stuck request from hanging the test run.
        for (long until = Environment.TickCount64 + 30_000; !routine.IsDone && Environment.TickCount64 < until;) { world.Step(); Thread.Sleep(1); }

        Assert.Equal("rows", seen);
        // Strictly later, even if the read finished before the routine began to wait.
        Assert.True(resumedFrame > startFrame);
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_a_failed_one_keeps_the_old_file()
    {
        var path = Path.Combine(dir, "data.json");
        DataDirectory.WriteAllBytesAtomic(path, Encoding.UTF8.GetBytes(new string('x', 300)));
        // Five bytes replace 300: overwriting in place without cutting the file would leave 295
        // old characters after "short".
        DataDirectory.WriteAllBytesAtomic(path, "short"u8);
        Assert.Equal("short", File.ReadAllText(path));

        // The writer fails after 13 bytes, so new content exists in part when the exception is
        // thrown; the caller must get that same exception back.
        var failure = Assert.Throws<IOException>(() => DataDirectory.WriteAtomic(path, stream =>
        {
            stream.Write("half of a new"u8);
            throw new IOException("interrupted");
        }));
        Assert.Equal("interrupted", failure.Message);
        Assert.Equal("short", File.ReadAllText(path));
        // Neither the finished writes nor the failed one may leave a temporary file beside the
        // target.
        Assert.Equal(["data.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}

public class TextResourceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vorthane-resources-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the test body, so this holds the folder as it was before the
    /// test changed it.
    /// </summary>
    private readonly string previous = Resources.Folder;

    public void Dispose()
    {
        Resources.Folder = previous;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_dotted_resource_name_finds_its_own_file_and_not_a_longer_name_that_starts_with_it()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Json"));
        File.WriteAllText(Path.Combine(folder, "Json", "Game.Level.Boss.json"), "boss");
        File.WriteAllText(Path.Combine(folder, "Json", "Game.Level.json"), "level");
        using var host = new HeadlessHost();
        Resources.Folder = folder;

        // "Game.Level" is also the start of the boss file's name, so a loose match on the
        // beginning could return the wrong file. The dot must not make "Level" count as a file
        // extension either.
        Assert.Equal("level", Resources.LoadText("Json/Game.Level")?.Text);
        Assert.Equal("boss", Resources.LoadText("Json/Game.Level.Boss")?.Text);
        // Both files start with "Game", but neither is named that once its extension is taken off.
        Assert.Null(Resources.LoadText("Json/Game"));
    }
}
