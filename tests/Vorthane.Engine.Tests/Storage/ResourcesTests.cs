/*
 * Checks which texts in Resources survive a change of host: those registered in memory stay, while
 * those loaded from files are read from disk again.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Storage;

public class ResourcesTests
{
    [Fact]
    public void A_text_registered_in_memory_outlives_a_new_host_while_file_texts_are_read_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vorthane-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Json"));
        // Resources.Folder is static and shared with other tests, so the old value is kept here
        // and put back in the finally block even when an assertion fails.
        var previous = Resources.Folder;
        try
        {
            Resources.Folder = folder;
            File.WriteAllText(Path.Combine(folder, "Json", "table.json"), "first");
            using (new HeadlessHost())
            {
                Resources.RegisterText("Json/kept", "in memory");
                Assert.Equal("first", Resources.LoadText("Json/table")!.Text);
            }
            // Getting "first" under the next host would mean that a cached file text had outlived
            // its host.
            File.WriteAllText(Path.Combine(folder, "Json", "table.json"), "second");
            using (new HeadlessHost())
            {
                Assert.Equal("in memory", Resources.LoadText("Json/kept")!.Text);
                Assert.Equal("second", Resources.LoadText("Json/table")!.Text);
            }
        }
        finally
        {
            Resources.Folder = previous;
            Directory.Delete(folder, recursive: true);
        }
    }
}
