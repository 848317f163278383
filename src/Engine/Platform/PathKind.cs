namespace Engine.Platform;

/// <summary>What a path names, as far as the progress files care.</summary>
internal enum PathKind
{
    Missing,
    File,
    Folder,

    /// <summary>A pipe, socket or device: opening it may block or read for ever, and it must never be renamed.</summary>
    Special,
}
