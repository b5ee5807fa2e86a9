using System.Diagnostics;

namespace TileArena.Desktop.Text;

/// <summary>One font file of the chain and the codepoints taken from it.</summary>
internal sealed record FontSource(string Path, TrueTypeInfo Info, List<int> Codepoints);

/// <summary>The fonts chosen for a codepoint list, first one the primary, and what no font has.</summary>
internal sealed record FontPlan(List<FontSource> Sources, List<int> Missing);

/// <summary>
/// Finds the machine's fonts and picks a fallback chain: DejaVu Sans first, then Noto, then FreeSans, then any
/// other upright regular font; each codepoint comes from the first font of the chain that has it.
/// </summary>
internal static class FontFallback
{
    private static readonly string[] StyleWords =
    [
        "bold", "italic", "oblique", "light", "thin", "black", "heavy", "medium", "semibold", "extrabold",
        "condensed", "narrow", "mono", "display", "ui-", "ui.", "ui_",
    ];

    /// <summary>The usual font folders of this user and of the system.</summary>
    public static List<string> DefaultFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new List<string>();
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) folders.Add(Path.Combine(xdg, "fonts"));
        folders.Add(Path.Combine(home, ".local", "share", "fonts"));
        folders.Add(Path.Combine(home, ".fonts"));
        folders.Add("/usr/share/fonts");
        folders.Add("/usr/local/share/fonts");
        return folders;
    }

    /// <summary>Every .ttf/.otf file under the folders, plus what fc-list knows when it is installed.</summary>
    public static List<string> Discover(IEnumerable<string> folders, bool askFontconfig = true)
    {
        var files = new List<string>();
        foreach (var folder in folders)
        {
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                    if (IsFontFile(f)) files.Add(f);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (askFontconfig) files.AddRange(FromFontconfig());
        return files;
    }

    private static IEnumerable<string> FromFontconfig()
    {
        var result = new List<string>();
        try
        {
            var psi = new ProcessStartInfo("fc-list", "--format=%{file}\\n")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return result;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return result; }
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (IsFontFile(line)) result.Add(line);
        }
        catch (System.ComponentModel.Win32Exception) { } // fc-list is not installed
        catch (IOException) { }
        return result;
    }

    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Ranks files for the chain (lower first): DejaVu Sans, Noto Sans, other Noto regulars (sans before serif),
    /// FreeSans and FreeSerif, other upright regulars, then styled variants. Duplicates by file name keep the first.
    /// </summary>
    public static List<string> Order(IEnumerable<string> files)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var ranked = new List<(int Rank, string Name, string Path)>();
        foreach (var f in files)
        {
            string name = Path.GetFileName(f);
            if (!IsFontFile(name) || !seen.Add(name)) continue;
            ranked.Add((Rank(name), name, f));
        }
        ranked.Sort((a, b) =>
        {
            int c = a.Rank.CompareTo(b.Rank);
            return c != 0 ? c : string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);
        });
        var ordered = new List<string>(ranked.Count);
        foreach (var r in ranked) ordered.Add(r.Path);
        return ordered;
    }

    public static int Rank(string fileName)
    {
        string stem = Path.GetFileNameWithoutExtension(fileName);
        string lower = stem.ToLowerInvariant();
        if (lower == "dejavusans") return 0;
        bool styled = IsStyled(lower);
        if (styled) return 9;
        if (lower == "notosans-regular") return 1;
        if (lower.StartsWith("notosans", StringComparison.Ordinal)) return 2;
        if (lower.StartsWith("noto", StringComparison.Ordinal)) return 3;
        if (lower == "freesans") return 4;
        if (lower == "freeserif") return 5;
        if (lower.StartsWith("dejavu", StringComparison.Ordinal)) return 6;
        return 7;
    }

    private static bool IsStyled(string lowerStem)
    {
        // "-Regular" or no style suffix is upright; anything naming a weight, slant or width is not.
        foreach (var w in StyleWords)
            if (lowerStem.Contains(w, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Walks the ordered files and gives each codepoint to the first that covers it. Files are opened lazily and
    /// the walk stops as soon as everything is covered; the first readable file is always the primary.
    /// </summary>
    public static FontPlan Plan(IReadOnlyList<string> orderedFiles, IReadOnlyList<int> codepoints,
        Func<string, TrueTypeInfo?> open, int maxFonts = 8)
    {
        var sources = new List<FontSource>();
        var remaining = new List<int>(codepoints);
        for (int i = 0; i < orderedFiles.Count && remaining.Count > 0 && sources.Count < maxFonts; i++)
        {
            var info = open(orderedFiles[i]);
            if (info == null) continue;
            var taken = new List<int>();
            var left = new List<int>(remaining.Count);
            foreach (int cp in remaining)
                (info.Has(cp) ? taken : left).Add(cp);
            if (taken.Count == 0 && sources.Count > 0) continue;
            sources.Add(new FontSource(orderedFiles[i], info, taken));
            remaining = left;
        }
        return new FontPlan(sources, remaining);
    }
}
