/*
 * Arranges published files into the folder that Archives then packs, and writes the texts that go
 * with them. Stage is the entry point: it empties the stage folder, writes the notices and README,
 * then copies the publish output and adds what the target's system needs. The desktop entry,
 * install script, property list and README are built as strings from the constants here,
 * AppIcon.Name and the target, so that names inside the texts match the files on disk. File modes
 * are not set while staging; IsExecutable answers for them later, when the archive is written.
 */
using System.Security;
using System.Text;
using Vorthane.Desktop.Window;

namespace Vorthane.Release;

/// <summary>
/// Lays out one platform's build as its players expect to find it: a folder they run the game
/// from on Linux and Windows, an application bundle on macOS, each with the player README and the
/// third-party notices beside it.
/// </summary>
public static class Layout
{
    public const string BundleName = "Vorthane Toybox.app";
    /// <summary>
    /// macOS tells applications apart by this identifier, so a changed value makes the next build
    /// count as a different application.
    /// </summary>
    public const string BundleIdentifier = "com.vorthane.toybox";
    public const string DesktopEntryName = AppIcon.Name + ".desktop";
    /// <summary>
    /// IsExecutable matches this name to give the script its execute bit, and the Linux README text
    /// spells the name out by itself, so a rename has to reach that text too.
    /// </summary>
    public const string InstallScript = "install-desktop-entry.sh";
    public const string ReadmeName = "README.txt";
    /// <summary>
    /// The README refers players to this file by the same constant.
    /// </summary>
    public const string NoticesName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>Files that must be executable in the archive, by their path inside its top folder.</summary>
    public static bool IsExecutable(Target target, string relative)
    {
        // Accepts paths with either separator, since the macOS test below looks for forward
        // slashes.
        relative = relative.Replace('\\', '/');
        var name = Path.GetFileName(relative);
        // Linux goes by file name alone, in whatever folder the file lies, and a library must end
        // in ".so" exactly: "libx.so" matches, "libx.so.1" does not. On macOS the program and
        // createdump count only inside the bundle, as in "Vorthane
        // Toybox.app/Contents/MacOS/createdump", while a .dylib counts anywhere. Windows needs no
        // execute bits, so the answer there is false.
        return target.Os switch
        {
            Os.Linux => name == target.Executable || name == InstallScript || name == "createdump" || name.EndsWith(".so", StringComparison.Ordinal),
            Os.MacOS => (relative.Contains("/Contents/MacOS/", StringComparison.Ordinal) && (name == target.Executable || name == "createdump")) || name.EndsWith(".dylib", StringComparison.Ordinal),
            _ => false,
        };
    }

    /// <summary>Builds the folder that becomes the archive, from the publish output.</summary>
    public static void Stage(Target target, string version, string publishDir, string stageDir, string notices, string iconsDir)
    {
        // Starts from an empty folder, because everything found here ends up in the archive and
        // File.Copy throws on a file left from an earlier run.
        if (Directory.Exists(stageDir)) Directory.Delete(stageDir, recursive: true);
        Directory.CreateDirectory(stageDir);
        // Both texts lie at the top of the stage folder, which on macOS puts them beside the
        // bundle and not inside it. On Linux and Windows the publish output is copied into the
        // same folder, so it must not hold files with these names.
        File.WriteAllText(Path.Combine(stageDir, NoticesName), notices);
        File.WriteAllText(Path.Combine(stageDir, ReadmeName), PlayerReadme(target, version));
        switch (target.Os)
        {
            case Os.Linux:
                CopyTree(publishDir, stageDir);
                // The icons folder must already hold a PNG named by each size, such as "48.png".
                // The copy goes to icons/hicolor/48x48/apps under the application's name, because
                // the Icon line of the desktop entry looks it up by that name.
                foreach (var size in Icons.LinuxSizes)
                {
                    var dir = Path.Combine(stageDir, "icons", "hicolor", $"{size}x{size}", "apps");
                    Directory.CreateDirectory(dir);
                    File.Copy(Path.Combine(iconsDir, $"{size}.png"), Path.Combine(dir, AppIcon.Name + ".png"));
                }
                File.WriteAllText(Path.Combine(stageDir, DesktopEntryName), DesktopEntry(version));
                // The script relies on the layout made here: it finds the program, the icons
                // folder and the desktop entry beside itself.
                File.WriteAllText(Path.Combine(stageDir, InstallScript), InstallScriptText());
                break;
            case Os.Windows:
                CopyTree(publishDir, stageDir);
                break;
            case Os.MacOS:
                // macOS looks for the program in Contents/MacOS and for the icon in
                // Contents/Resources, under the names that Info.plist gives.
                var contents = Path.Combine(stageDir, BundleName, "Contents");
                CopyTree(publishDir, Path.Combine(contents, "MacOS"));
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                File.Copy(Path.Combine(iconsDir, AppIcon.Name + ".icns"), Path.Combine(contents, "Resources", AppIcon.Name + ".icns"));
                File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(target, version));
                // Four characters of package type, the same APPL as CFBundlePackageType, then four
                // of creator code, where question marks mean none.
                File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
                break;
        }
    }

    /// <summary>
    /// Copies a whole tree, creating the folders first because File.Copy does not make them. An
    /// existing target file makes it throw instead of being overwritten.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders: the loop above then creates nothing, and
        // Contents/MacOS would not exist for the files.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// The desktop entry. Its program is found on the PATH, where the install script links it,
    /// because an entry cannot name a program relative to itself.
    /// </summary>
    public static string DesktopEntry(string version) => $"""
        [Desktop Entry]
        Type=Application
        Version=1.4
        Name=Vorthane Toybox
        Name[zh_CN]=解压玩具箱
        GenericName=Stress-relief toys
        GenericName[zh_CN]=解压小玩具
        Comment=Fifteen small stress-relief toys (version {version})
        Comment[zh_CN]=十五个解压小玩具（版本 {version}）
        Exec={AppIcon.Name}
        TryExec={AppIcon.Name}
        Icon={AppIcon.Name}
        Terminal=false
        Categories=Game;ArcadeGame;
        Keywords=bubble wrap;fidget;toys;解压;
        StartupNotify=true
        StartupWMClass=Vorthane.Desktop

        """;

    /// <summary>Puts the game in the player's menu: a link on the PATH, the icons in the hicolor theme, the entry.</summary>
    private static string InstallScriptText() => $$"""
        #!/bin/sh
        # Adds Vorthane Toybox to this user's application menu, running it from where this folder lies.
        # Move the folder first if you want it elsewhere; run the script again after moving it.
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        mkdir -p "$HOME/.local/bin" "$data/applications"
        ln -sf "$here/{{new Target("linux-x64", Os.Linux).Executable}}" "$HOME/.local/bin/{{AppIcon.Name}}"
        for dir in "$here"/icons/hicolor/*/apps; do
          size=$(basename "$(dirname "$dir")")
          mkdir -p "$data/icons/hicolor/$size/apps"
          cp "$dir/{{AppIcon.Name}}.png" "$data/icons/hicolor/$size/apps/"
        done
        sed "s|^Exec=.*|Exec=$here/{{new Target("linux-x64", Os.Linux).Executable}}|; s|^TryExec=.*|TryExec=$here/{{new Target("linux-x64", Os.Linux).Executable}}|" \
          "$here/{{DesktopEntryName}}" > "$data/applications/{{DesktopEntryName}}"
        command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
        command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
        echo "Vorthane Toybox is in your application menu."

        """;

    /// <summary>
    /// Builds the property list as text: a fixed head, one key and string element per pair in the
    /// order listed, then the one boolean key and the closing tags.
    /// </summary>
    public static string InfoPlist(Target target, string version)
    {
        // Escapes characters such as & and < that would break the XML. Escape returns null only
        // for null input, and the strings passed here are not null.
        static string E(string s) => SecurityElement.Escape(s)!;
        // CFBundleExecutable must name a file in Contents/MacOS and CFBundleIconFile the one Stage
        // copies into Resources. A new entry here is written as a string; another value type needs
        // its own line, as the boolean below has.
        var pairs = new (string Key, string Value)[]
        {
            ("CFBundleDevelopmentRegion", "zh_CN"),
            ("CFBundleDisplayName", "解压玩具箱"),
            ("CFBundleName", "Vorthane Toybox"),
            ("CFBundleExecutable", target.Executable),
            ("CFBundleIconFile", AppIcon.Name + ".icns"),
            ("CFBundleIdentifier", BundleIdentifier),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", version),
            ("CFBundleVersion", version),
            ("LSApplicationCategoryType", "public.app-category.casual-games"),
            // The oldest macOS the bundled .NET runtime supports.
            ("LSMinimumSystemVersion", "14.0"),
        };
        var sb = new StringBuilder();
        // The blank line that ends the literal supplies the line break after <dict>, so the first
        // key starts on its own line.
        sb.Append("""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>

            """);
        foreach (var (key, value) in pairs) sb.Append($"  <key>{E(key)}</key>\n  <string>{E(value)}</string>\n");
        // Kept out of the pairs because its value is a <true/> element and not a string.
        sb.Append("  <key>NSHighResolutionCapable</key>\n  <true/>\n");
        sb.Append("</dict>\n</plist>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Picks the starting instructions for the target's system and sets them into a text shared by
    /// all platforms.
    /// </summary>
    public static string PlayerReadme(Target target, string version)
    {
        // The last arm serves macOS. Within it only "osx-arm64" is described as Apple silicon, and
        // any other RID reads as Intel, so a further macOS RID needs its own wording.
        var start = target.Os switch
        {
            Os.Linux => """
                Start: run ./Vorthane.Desktop in this folder (or double-click it).
                To put the game in your application menu with its icon, run ./install-desktop-entry.sh
                once; it links the game into ~/.local/bin and adds the entry and the icons for you.
                The window needs X11 or XWayland and OpenGL 3.3 (any current Mesa or vendor driver).

                启动：运行本文件夹里的 ./Vorthane.Desktop。运行一次 ./install-desktop-entry.sh
                可把游戏和图标加入应用菜单。
                """,
            Os.Windows => """
                Start: double-click Vorthane.Desktop.exe in this folder. Keep the folder together:
                the game needs the files beside it. Windows may ask whether to run a program from the
                internet the first time ("More info", then "Run anyway"): the build is not signed.

                启动：双击本文件夹里的 Vorthane.Desktop.exe，请不要把它单独移出文件夹。
                """,
            _ => $"""
                Start: drag "{BundleName}" into Applications, then open it. The bundle is not signed
                or notarised, so the first time macOS asks: Control-click the app, choose Open, then
                Open again (or allow it under System Settings > Privacy & Security).
                This build is for {(target.Rid == "osx-arm64" ? "Apple silicon (M1 and later)" : "Intel Macs")}, macOS 14 or later.

                启动：把 "{BundleName}" 拖进"应用程序"后打开。首次打开时请按住 Control 点按图标，选择"打开"。
                """,
        };
        // Raw string literals take their line breaks from the source file, which may be checked
        // out with CRLF. The replacement runs on the finished text, so it covers the inserted
        // instructions as well and the README has LF endings on each platform.
        return $"""
            Vorthane Toybox · 解压玩具箱 {version} ({target.Rid})
            ================================================

            Fifteen small stress-relief toys — bubble wrap, a fidget spinner, memory cards, a tilting
            maze, a bar of soap to cut, beads to swing and more — reached from one scrollable menu.
            Nothing else needs installing: the game carries its own runtime.

            {start}

            Playing
              The mouse is a finger: press, drag, release.
              Arrow keys or WASD (or a gamepad's left stick) tilt the device; Space shakes it.
              Esc goes back; F11 or Alt+Enter toggles full screen.
              The options panel on the menu (设置) shows this version.

            Where your data lives
              Linux:   ~/.config/Vorthane/Toybox
              Windows: %APPDATA%\Vorthane\Toybox
              macOS:   ~/.config/Vorthane/Toybox
              It holds preferences.json, log.txt (the first line names the version and platform, worth
              sending with a problem report) and the local, never-sent analytics.jsonl. Delete the
              folder to start afresh.

            Licences
              The game's font is WenQuanYi Micro Hei (fonts/LICENSE-wqy-microhei.txt). Every library
              this build ships is listed with its licence in {NoticesName}.

            """.Replace("\r\n", "\n", StringComparison.Ordinal);
    }
}
