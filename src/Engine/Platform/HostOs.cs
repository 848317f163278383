namespace Engine.Platform;

/// <summary>The desktop operating system the program runs on; the few places that differ by system take it as a parameter.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
    FreeBSD,
    Other,
}
