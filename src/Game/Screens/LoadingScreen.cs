/*
 * Builds a canvas holding the title card, on which a faint full ring, a brighter partial arc and a
 * caption are placed relative to the card's centre.
 */
using Engine.Core;
using Engine.UI;
using Game.UI;

namespace Game.Screens;

/// <summary>The transition scene's screen: the title card with a spinning ring and a word under it.</summary>
internal static class LoadingScreen
{
    public static void Build(GameObject root)
    {
        // Order 100 draws this above the HUD canvas at 0 and the touch canvas at 6.
        Ui.MakeCanvas(root, sortingOrder: 100);
        var card = TitleCard.Build(root.transform);

        var track = Ui.At(card, "Spinner Track", new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(170f, 170f));
        UiExtras.Picture(track, UiArt.Ring, new Color(1f, 1f, 1f, 0.25f));
        // Shares the track's anchor, offset and size and is made after it, so the arc draws over
        // the ring.
        var spinner = Ui.At(card, "Spinner", new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(170f, 170f));
        var fill = UiExtras.Picture(spinner, UiArt.Ring, Color.white);
        // The fill settings below apply only to a Filled image; 0.3 of 360 degrees shows a
        // 108-degree arc.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.fillOrigin = (int)Image.Origin360.Top;
        fill.fillAmount = 0.3f;
        spinner.gameObject.AddComponent<LoadingSpinner>();

        var word = Ui.At(card, "Loading", new Vector2(0.5f, 0.5f), new Vector2(0f, -360f), new Vector2(800f, 80f));
        UiExtras.ShadowedLabel(word, "LOADING", 48, Color.white, shadow: 4f);
    }
}
