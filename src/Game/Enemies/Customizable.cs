using Engine.Core;

namespace Game.Enemies;

/// <summary>
/// Gives a character a random look once, when it is created, by showing one variant of each
/// part built into its model.
/// </summary>
public class Customizable : Behaviour
{
    public GameObject[] heads = System.Array.Empty<GameObject>();
    public GameObject[] body = System.Array.Empty<GameObject>();
    public GameObject[] legs = System.Array.Empty<GameObject>();
    public GameObject[] extraEquip = System.Array.Empty<GameObject>();

    public int chooseHeads;
    public int chooseBody;
    public int chooseLegs;
    public int chooseExtraEquip;

    /// <summary>Every variant hidden before the chosen ones are shown. Scene data.</summary>
    public GameObject[] currentMesh = System.Array.Empty<GameObject>();

    protected override void Awake()
    {
        RandomMesh();
        changeMesh();
    }

    public void RandomMesh()
    {
        chooseHeads = Pick(heads);
        chooseBody = Pick(body);
        chooseLegs = Pick(legs);
        chooseExtraEquip = Pick(extraEquip);
    }

    public void changeMesh()
    {
        foreach (var mesh in currentMesh)
            if (mesh != null) mesh.SetActive(false);
        activeMesh();
    }

    public void activeMesh()
    {
        Show(heads, chooseHeads);
        Show(body, chooseBody);
        Show(legs, chooseLegs);
        Show(extraEquip, chooseExtraEquip);
    }

    private static int Pick(GameObject[] list) => list.Length == 0 ? 0 : Engine.Core.Random.Index(list.Length);

    // An empty list, or an index the scene data moved out of range, is skipped.
    private static void Show(GameObject[] list, int index)
    {
        if (index < 0 || index >= list.Length || list[index] == null) return;
        list[index].SetActive(true);
    }
}
