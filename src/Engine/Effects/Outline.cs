using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using Engine.Content;
using Engine.Core;

namespace Engine.Effects;

/// <summary>
/// Marks the meshes of this object and its children for an outline. It holds only the look; the
/// renderer reads <see cref="active"/> each frame and draws the outlines.
/// </summary>
public sealed class Outline : Behaviour
{
    [SerializeField] private Color outlineColor = Color.white;
    [SerializeField] private float outlineWidth = 2f;
    [SerializeField] private OutlineMode outlineMode = OutlineMode.All;

    private Registry? registeredIn;

    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>
    /// Thickness in pixels of the 540x960 reference screen; the renderer scales it with the real
    /// screen height, so it looks the same at any window size. Never negative.
    /// </summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = value > 0f ? value : 0f;
    }

    public OutlineMode OutlineMode
    {
        get => outlineMode;
        set => outlineMode = value;
    }

    /// <summary>
    /// The enabled outlines on active objects of the current runtime, in the order they were enabled.
    /// Do not enable or disable outlines while iterating.
    /// </summary>
    public static ReadOnlySpan<Outline> active
    {
        get
        {
            var registry = GameWorld.Current.GetModule<Registry>();
            return registry == null ? ReadOnlySpan<Outline>.Empty : CollectionsMarshal.AsSpan(registry.outlines);
        }
    }

    protected internal override void OnEnable()
    {
        registeredIn = Registry.Of(GameWorld.Current);
        registeredIn.outlines.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.outlines.Remove(this);
        registeredIn = null;
    }

    /// <summary>The runtime's enabled outlines, for the renderer.</summary>
    private sealed class Registry : IFrameModule
    {
        public readonly List<Outline> outlines = new();

        public static Registry Of(GameWorld runtime) => runtime.GetOrAddModule(static _ => new Registry());

        void IFrameModule.OnShutdown() => outlines.Clear();
    }
}
