using System.Collections.Concurrent;
using System.Text;
using Microsoft.Win32;

namespace Inkshield.Platform;

/// <summary>
/// A device identifier for analytics: stable on one machine, different for every application, and
/// never the machine's own id.
/// </summary>
/// <remarks>
/// The machine id identifies the machine to everything on it (and is meant to stay private, see
/// machine-id(5)); handing it to an analytics service would let services of different applications
/// match their users up. A one-way hash keyed by the application id gives each application its own
/// identifier, from which the machine id cannot be recovered.
/// </remarks>
public static class DeviceIdentity
{
    private static readonly string[] s_machineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    private static readonly Lazy<string> s_machineId = new(() => ReadMachineId(s_machineIdFiles, PlatformFallback));

    // Reading the machine id takes a file read: a host derives the id on a worker at start, and the
    // analytics set-up then finds it here.
    private static readonly ConcurrentDictionary<string, string> s_derived = new(StringComparer.Ordinal);

    /// <returns>64 lower-case hex digits: SHA-256 of <c>appId + ':' + machine id</c>.</returns>
    public static string GetUniqueId(string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        return s_derived.GetOrAdd(appId, static id => Derive(id, s_machineId.Value));
    }

    internal static string Derive(string appId, string machineId)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        ArgumentException.ThrowIfNullOrEmpty(machineId);

        byte[] hash = Sha256.HashData(Encoding.UTF8.GetBytes(appId + ":" + machineId));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>
    /// The first non-empty file of <paramref name="files"/>, trimmed; else <paramref name="fallback"/>.
    /// </summary>
    internal static string ReadMachineId(IReadOnlyList<string> files, Func<string> fallback)
    {
        foreach (string file in files)
        {
            try
            {
                string id = File.ReadAllText(file).Trim();
                if (id.Length > 0)
                {
                    return id;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Containers and other systems often lack one of the two; try the next.
            }
        }

        return fallback();
    }

    // Where there is no machine-id file: Windows keeps a per-install id in the registry; elsewhere the
    // machine's name is the stable thing left (it changes only when the owner renames the machine).
    private static string PlatformFallback()
    {
        if (OperatingSystem.IsWindows()
            && Registry.GetValue(@"HKEY_LOCAL_MACHINE\SOFTWARE\Microsoft\Cryptography", "MachineGuid", null) is string guid
            && guid.Length > 0)
        {
            return guid;
        }

        return Environment.MachineName;
    }
}
