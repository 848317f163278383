using System;
using System.Collections.Generic;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A fresh runtime with a scripted pointer and a chosen screen size (restored afterwards), and
/// builders for UI elements placed by their canvas rect.
/// </summary>
internal sealed class UIScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly ScriptedPointer pointer = new();
    private readonly int savedWidth = Screen.width, savedHeight = Screen.height;

    /// <summary>1080 x 1920 makes screen pixels and canvas units the same.</summary>
    public UIScene(int width = 1080, int height = 1920)
    {
        Screen.width = width;
        Screen.height = height;
        InputModule.current.source = pointer;
    }

    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rect at a fixed place in its parent: anchored and pivoted at the parent's lower left corner.</summary>
    public static RectTransform Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Image(string name, Transform parent, float x, float y, float w, float h) =>
        Rect(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    /// <summary>An image that writes each event it receives into <paramref name="log"/> as "name:event".</summary>
    public static Recorder Recorded(List<string> log, string name, Transform parent, float x, float y, float w, float h)
    {
        var r = Image(name, parent, x, y, w, h).gameObject.AddComponent<Recorder>();
        r.log = log;
        return r;
    }

    public static Button Button(string name, Transform parent, float x, float y, float w, float h)
    {
        var image = Image(name, parent, x, y, w, h);
        return image.gameObject.AddComponent<Button>();
    }

    public void Frame(int n = 1) => host.AdvanceFrames(n);

    public List<UIDrawCommand> Draw()
    {
        var list = new List<UIDrawCommand>();
        UIDrawList.Build(list);
        return list;
    }

    public void Dispose()
    {
        host.Dispose();
        Screen.width = savedWidth;
        Screen.height = savedHeight;
    }
}
