/*
 * Logs presses and drags in the order they arrive, so that a test can compare the whole sequence
 * with an expected list.
 */
using System.Collections.Generic;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it receives as "name:event" into a shared log.</summary>
public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Starts as a private list; UIScene.Recorded replaces it with the caller's, which lets several
    /// elements write into one sequence.
    /// </summary>
    public List<string> log = new();

    public void OnPointerDown(PointerEventData eventData) => log.Add(name + ":down");
    public void OnPointerUp(PointerEventData eventData) => log.Add(name + ":up");
    public void OnPointerClick(PointerEventData eventData) => log.Add(name + ":click");
    public void OnBeginDrag(PointerEventData eventData) => log.Add(name + ":begin");
    public void OnDrag(PointerEventData eventData) => log.Add(name + ":drag");
    public void OnEndDrag(PointerEventData eventData) => log.Add(name + ":end");
}
