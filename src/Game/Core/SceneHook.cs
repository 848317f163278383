using System;
using Engine.Core;

namespace Game.Core;

/// <summary>
/// What scene data binds to a moment of a component: objects switched on and objects switched off.
/// Plain data rather than a delegate, so a copy of a template keeps it, pointing at its own objects.
/// </summary>
[Serializable]
public sealed class SceneHook
{
    public GameObject[] activate = Array.Empty<GameObject>();
    public GameObject[] deactivate = Array.Empty<GameObject>();

    public void Invoke()
    {
        for (int i = 0; i < activate.Length; i++)
            if (activate[i].IsAlive()) activate[i].SetActive(true);
        for (int i = 0; i < deactivate.Length; i++)
            if (deactivate[i].IsAlive()) deactivate[i].SetActive(false);
    }
}
