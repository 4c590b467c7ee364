using System.Text;
using Inkshield.Engine.Backends.Headless;
using Inkshield.Engine.Resources;
using Inkshield.Engine.Services;

namespace Inkshield.Game.Editor;

/// <summary>
/// The levels players make and import, kept in <c>&lt;data dir&gt;/levels/</c>: <c>&lt;name&gt;.json</c>
/// in the template format, with <c>&lt;name&gt;.solution.json</c> beside it once its maker has won it.
/// Every file goes through <see cref="SharedLevelCheck"/> before anything is written, and every
/// write lands atomically, so the folder never holds a refused or a torn level.
/// </summary>
public sealed class PlayerLevelStore
{
    public const string FolderName = "levels";

    public const string SolutionSuffix = ".solution";

    public const int MaxNameLength = 40;

    private readonly ResourceStore _resources;

    public PlayerLevelStore(string dataDir, ResourceStore resources)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(resources);
        Folder = Path.Combine(dataDir, FolderName);
        _resources = resources;
    }

    /// <summary>The folder the levels are kept in (made on the first save).</summary>
    public string Folder { get; }

    /// <summary>
    /// Why <paramref name="name"/> cannot name a level, or null when it can: letters, digits,
    /// spaces, '-' and '_', at most 40, neither starting nor ending with a space. A name becomes a
    /// file name, so nothing in it may lead anywhere but into the folder.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "a level needs a name";
        }

        if (name.Length > MaxNameLength)
        {
            return $"the name \"{name[..MaxNameLength]}…\" is longer than {MaxNameLength} characters";
        }

        if (name[0] == ' ' || name[^1] == ' ')
        {
            return $"the name \"{name}\" starts or ends with a space";
        }

        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '-' or '_'))
            {
                return $"the name \"{name}\" holds '{c}'; a name has letters, digits, spaces, '-' and '_'";
            }
        }

        return null;
    }

    /// <summary>The names of the stored levels, in order.</summary>
    public IReadOnlyList<string> Names()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }

        var names = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Folder, "*" + ResourcePath.Extension))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (!name.EndsWith(SolutionSuffix, StringComparison.Ordinal) && NameProblem(name) is null)
            {
                names.Add(name);
            }
        }

        names.Sort(StringComparer.CurrentCultureIgnoreCase);
        return names;
    }

    public string LevelPath(string name) => Path.Combine(Folder, CheckedName(name) + ResourcePath.Extension);

    public string SolutionPath(string name) => Path.Combine(Folder, CheckedName(name) + SolutionSuffix + ResourcePath.Extension);

    /// <summary>A player level's solution file: the stroke that won it and, when there was one, a stroke that lost it.</summary>
    public static string SolutionText(Stroke solution, Stroke? miss) =>
        miss is null ? $"{{\"solution\": {solution.ToJson()}}}\n" : $"{{\"solution\": {solution.ToJson()}, \"miss\": {miss.ToJson()}}}\n";

    /// <summary>
    /// Stores level <paramref name="name"/> after checking it, as finished with its solution file
    /// when one is given, else as a draft: a solution file left from before is removed, since it
    /// proves a level that is no longer there.
    /// </summary>
    /// <returns>Null when stored; otherwise the one problem, and nothing was written.</returns>
    public string? Save(string name, string levelText, string? solutionText = null)
    {
        ArgumentNullException.ThrowIfNull(levelText);
        string? problem = NameProblem(name) ?? SharedLevelCheck.Problem(Encoding.UTF8.GetBytes(levelText), name + ResourcePath.Extension, _resources);
        if (problem is null && solutionText is not null)
        {
            problem = SolutionProblem(solutionText, name + SolutionSuffix + ResourcePath.Extension);
        }

        if (problem is not null)
        {
            return problem;
        }

        Directory.CreateDirectory(Folder);
        AtomicFile.WriteAllText(LevelPath(name), levelText);
        if (solutionText is not null)
        {
            AtomicFile.WriteAllText(SolutionPath(name), solutionText);
        }
        else
        {
            File.Delete(SolutionPath(name));
        }

        return null;
    }

    /// <summary>
    /// Takes in a level file from anywhere (a drop on the window, <c>play --level-file</c>): it is
    /// read no further than the size limit, checked, and stored under its file's name, or the first
    /// free "name 2", "name 3" so that no stored level is replaced. A shared level file brings its
    /// strokes along; a bare template brings the solution file beside it (<c>F.solution.json</c>)
    /// when there is one.
    /// </summary>
    public ImportResult Import(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        string shown = Path.GetFileName(file);
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(file, SharedLevelLimits.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ImportResult.Refused($"{shown}: cannot be read ({e.Message})");
        }

        if (bytes.Length > SharedLevelLimits.MaxBytes)
        {
            return ImportResult.Refused($"{shown}: the file is larger than {SharedLevelLimits.MaxBytes / 1024} KiB, the most a level may be");
        }

        string text = Encoding.UTF8.GetString(bytes);
        string? solution;
        if (SharedLevelFile.IsShared(text))
        {
            SharedLevelFile shared;
            try
            {
                shared = SharedLevelFile.Parse(text, shown);
            }
            catch (FormatException e)
            {
                return ImportResult.Refused(e.Message);
            }

            (text, solution) = (shared.LevelText, shared.SolutionText);
        }
        else
        {
            string solutionFile = PlayerSolution.PathBeside(file);
            try
            {
                solution = File.Exists(solutionFile) ? Encoding.UTF8.GetString(ReadAtMost(solutionFile, SharedLevelLimits.MaxBytes)) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return ImportResult.Refused($"{Path.GetFileName(solutionFile)}: cannot be read ({e.Message})");
            }
        }

        string? problem = SharedLevelCheck.Problem(Encoding.UTF8.GetBytes(text), shown, _resources);
        if (problem is not null)
        {
            return ImportResult.Refused(problem);
        }

        string name = FreeName(NameOf(file));
        problem = Save(name, text, solution);
        return problem is null ? ImportResult.Stored(name) : ImportResult.Refused(problem);
    }

    /// <summary>Level <paramref name="name"/> as one file to pass on: the level with its solution, when it has one.</summary>
    /// <exception cref="IOException">The level is not stored, or cannot be read.</exception>
    /// <exception cref="FormatException">A stored file is damaged; the message names it.</exception>
    public SharedLevelFile Export(string name)
    {
        string level = BoundedFile.ReadAllText(LevelPath(name));
        string solutionPath = SolutionPath(name);
        if (!File.Exists(solutionPath))
        {
            return new SharedLevelFile(level, null, null);
        }

        PlayerSolution proof = PlayerSolution.Parse(BoundedFile.ReadAllText(solutionPath), Path.GetFileName(solutionPath));
        return new SharedLevelFile(level, proof.Solution, proof.Miss);
    }

    /// <summary>Whether level <paramref name="name"/> was saved finished: won by its maker, with its solution beside it.</summary>
    public bool IsFinished(string name) => File.Exists(SolutionPath(name));

    /// <summary>Removes level <paramref name="name"/> and its solution; a level not stored is no error.</summary>
    public void Delete(string name)
    {
        File.Delete(SolutionPath(name));
        File.Delete(LevelPath(name));
    }

    private string FreeName(string wanted)
    {
        string name = wanted;
        for (int n = 2; File.Exists(LevelPath(name)); n++)
        {
            string suffix = " " + n;
            name = wanted[..Math.Min(wanted.Length, MaxNameLength - suffix.Length)].TrimEnd() + suffix;
        }

        return name;
    }

    // The file's own name where it makes a good one; any other character becomes '_'.
    private static string NameOf(string file)
    {
        string stem = Path.GetFileNameWithoutExtension(file);
        var name = new StringBuilder(stem.Length);
        foreach (char c in stem)
        {
            name.Append(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_');
        }

        string text = name.ToString().Trim();
        text = text.Length > MaxNameLength ? text[..MaxNameLength].TrimEnd() : text;
        return text.Length == 0 ? "Level" : text;
    }

    private static string CheckedName(string name) =>
        NameProblem(name) is string problem ? throw new ArgumentException(problem, nameof(name)) : name;

    private static string? SolutionProblem(string text, string shown)
    {
        if (Encoding.UTF8.GetByteCount(text) > SharedLevelLimits.MaxBytes)
        {
            return $"{shown}: the file is larger than {SharedLevelLimits.MaxBytes / 1024} KiB, the most a solution may be";
        }

        try
        {
            PlayerSolution.Parse(text, shown);
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    // One byte past the limit is enough to know a file is too large; /dev/zero never ends.
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var buffer = new byte[limit + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += read;
        }

        return buffer[..total];
    }
}
