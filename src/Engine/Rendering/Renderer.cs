using System.Numerics;
using Engine.Content;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Something that draws with a material. Enabled renderers on active objects are listed in the
/// runtime's <see cref="RenderRegistry"/>; disabling one hides it.
/// </summary>
public abstract class Renderer : Behaviour, IRenderSlot
{
    [SerializeField] private Material? _material;
    // True once this renderer has a material of its own; copies made by Instantiate start sharing.
    private bool ownsMaterial;
    internal int registrySlot = -1;
    private RenderRegistry? registeredIn;
    private long poseKey;
    private Matrix4x4 world;

    /// <summary>Drawn into the main light's shadow map when that light casts shadows.</summary>
    public bool castShadows = true;

    int IRenderSlot.renderSlot
    {
        get => registrySlot;
        set => registrySlot = value;
    }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared one, so changing its colour
    /// changes only this renderer. Assigning one makes it this renderer's own as it is.
    /// </summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || _material == null)
            {
                _material = _material == null ? new Material("Default") : new Material(_material);
                ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            ownsMaterial = true;
        }
    }

    protected internal override void OnEnable()
    {
        registeredIn = RenderRegistry.Current;
        registeredIn.renderers.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredIn?.renderers.Remove(this);
        registeredIn = null;
    }

    /// <summary>A number that changes whenever the world pose may have changed (see <see cref="RenderSpace.PoseKey"/>).</summary>
    internal long pose
    {
        get
        {
            _ = worldMatrix;
            return poseKey;
        }
    }

    /// <summary>The local-to-world matrix, recomputed only when the transform or an ancestor changed.</summary>
    internal ref readonly Matrix4x4 worldMatrix
    {
        get
        {
            long key = RenderSpace.PoseKey(transform);
            if (key != poseKey || poseKey == 0)
            {
                world = RenderSpace.LocalToWorld(transform);
                poseKey = key == 0 ? 1 : key;
            }
            return ref world;
        }
    }
}
