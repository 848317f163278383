using System.Collections.Generic;

namespace Engine.UI;

/// <summary>The frame's UI as a flat list the backend draws in order, built in its render stage.</summary>
public static class UIDrawList
{
    /// <summary>Clears <paramref name="into"/> and fills it with the current runtime's UI. Reuse the list: a warm build allocates nothing.</summary>
    public static void Build(List<UIDrawCommand> into)
    {
        // Called from the backend's render stage, where adding a module is not allowed; without
        // the module no canvas was ever enabled, so there is nothing to draw.
        var module = UIModule.existing;
        if (module == null) into.Clear();
        else module.ui.BuildDrawList(into);
    }
}
