namespace Inkshield.Platform;

/// <summary>
/// The platform's open-address operation (a store page, a web page): the OS opener in the window,
/// a recording everywhere a real program must not start (headless runs, tests, screenshots).
/// </summary>
public interface IAddressOpener
{
    /// <returns>True when something took the address; false, with one info line, when nothing handles it.</returns>
    bool Open(string address);
}
