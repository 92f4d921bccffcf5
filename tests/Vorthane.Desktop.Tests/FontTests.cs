/*
 * Collects the characters found in the game's C# literals and text files and checks that the
 * shipped font has a glyph for them. The sources are found by walking up from the test's folder to
 * the repository root, and LiteralCharacters picks the literals out of C# code with a small
 * hand-written scan. That scan has a test of its own, because a mistake in it would quietly shrink
 * the set the font is checked against.
 */
using System.Text;
using SkiaSharp;
using Vorthane.Desktop.Rendering;

namespace Vorthane.Desktop.Tests;

/// <summary>The shipped font draws every character the game can show.</summary>
public sealed class FontTests
{
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorthane.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Vorthane.slnx) is not above the test's folder");
    }

    /// <summary>
    /// The characters inside the string and character literals of a C# file. Comments are skipped,
    /// and so are escape sequences: they only ever stand for ASCII here.
    /// </summary>
    internal static IEnumerable<char> LiteralCharacters(string source)
    {
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            // Comment marks are looked for outside literals, since a literal is consumed whole
            // below; a "//" inside a string therefore starts no comment. A comment with no end
            // runs to the end of the source.
            if (c == '/' && i + 1 < source.Length && source[i + 1] == '/') { i = source.IndexOf('\n', i) is var e and >= 0 ? e : source.Length; continue; }
            if (c == '/' && i + 1 < source.Length && source[i + 1] == '*') { i = source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var e and >= 0 ? e + 2 : source.Length; continue; }
            if (c is '"' or '\'')
            {
                // Looks one and two places back, so that both @"..." and @$"..." count as
                // verbatim. There a backslash is an ordinary character and a line break does not
                // end the literal.
                bool verbatim = i > 0 && source[i - 1] == '@' || i > 1 && source[i - 2] == '@';
                int j = i + 1;
                for (; j < source.Length && source[j] != c; j++)
                {
                    // Steps over the character after the backslash too, so an escaped quote does
                    // not end the literal.
                    if (source[j] == '\\' && !verbatim) { j++; continue; }
                    if (source[j] == '\n' && !verbatim) break;
                    yield return source[j];
                }
                i = j + 1;
                continue;
            }
            i++;
        }
    }

    [Fact]
    public void Every_character_in_the_games_texts_is_in_the_font()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Vorthane.Toybox");
        var shown = new SortedSet<char>();
        foreach (var file in Directory.EnumerateFiles(game, "*.*", SearchOption.AllDirectories))
        {
            // Build output would bring in generated text that is not part of the game's sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var text = File.ReadAllText(file, Encoding.UTF8);
            var chars = Path.GetExtension(file) switch
            {
                ".cs" => LiteralCharacters(text),
                ".json" or ".xml" or ".txt" => text,
                _ => [],
            };
            foreach (var c in chars)
                if (!char.IsControl(c) && !char.IsSurrogate(c)) shown.Add(c);
        }
        Assert.Contains('翻', shown); // the scan reaches the game's Chinese texts at all

        using var typeface = SKTypeface.FromFile(GameFont.FilePath);
        Assert.NotNull(typeface);
        // GetGlyph returns 0 for a character the font lacks.
        var missing = shown.Where(c => typeface.GetGlyph(c) == 0 && c != ' ').ToList();
        Assert.True(missing.Count == 0,
            $"missing from the font: {string.Concat(missing)}; rerun src/Vorthane.Desktop/fonts/make-font.py");
    }

    [Fact]
    public void The_literal_scan_reads_strings_and_characters_but_not_comments()
    {
        // The escaped quote vanishes from the first string, while the verbatim string keeps its
        // backslash.
        var chars = string.Concat(LiteralCharacters("// 注释\nvar a = \"翻\\\"乐\"; /* 块 */ var b = '步'; var c = @\"C:\\文\";"));

        Assert.Equal("翻乐步C:\\文", chars);
    }
}
