using Inkshield.Engine.Backends.Headless;

namespace Inkshield.Cli;

/// <summary>Reads the stroke file a command was given; a bad file is a usage error naming the file and the JSON path.</summary>
public static class StrokeArgument
{
    public static Stroke? Load(string command, string? path)
    {
        if (path is null)
        {
            return null;
        }

        try
        {
            return Stroke.Load(path);
        }
        catch (FormatException e)
        {
            throw new UsageException($"{command}: {e.Message}");
        }
    }
}
