using System.Runtime.InteropServices;

namespace Vorthane.Desktop.Tests;

/// <summary>The display the window tests start for themselves.</summary>
public sealed class DisplayTests
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    /// <summary>
    /// A server that resets when its last client leaves drops whoever connects meanwhile, and
    /// every window test and game run leaves it without clients. Whether it reset shows in its
    /// atoms: a reset forgets every atom a client made.
    /// </summary>
    [Fact]
    public void The_server_keeps_going_when_its_last_client_leaves()
    {
        using var display = new Display(320, 240, ownServer: true);
        var atom = $"VORTHANE_TEST_{Guid.NewGuid():N}";

        var first = XOpenDisplay(display.Name);
        Assert.NotEqual(IntPtr.Zero, first);
        Assert.NotEqual(0u, XInternAtom(first, atom, 0));
        XCloseDisplay(first);

        for (int round = 0; round < 20; round++)
        {
            var next = XOpenDisplay(display.Name);
            Assert.True(next != IntPtr.Zero, $"the display took the client of round {round}");
            var kept = XInternAtom(next, atom, 1);
            XCloseDisplay(next);
            Assert.True(kept != 0, $"the atom survived the last client of round {round} leaving");
        }
    }

    [Fact]
    public void Two_displays_started_at_once_get_servers_of_their_own()
    {
        var made = new Display?[2];
        try
        {
            Parallel.For(0, made.Length, i => made[i] = new Display(320, 240, ownServer: true));
            Assert.NotEqual(made[0]!.Name, made[1]!.Name);
            foreach (var d in made)
            {
                var client = XOpenDisplay(d!.Name);
                Assert.True(client != IntPtr.Zero, $"{d.Name} takes clients");
                XCloseDisplay(client);
            }
        }
        finally
        {
            foreach (var d in made) d?.Dispose();
        }
    }
}
