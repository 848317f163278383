using System.Collections.Generic;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A press target that is not a button: writes "name:down", "name:up", "name:click" into a shared log.</summary>
public sealed class PressRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> log = new();

    public void OnPointerDown(PointerEventData eventData) => log.Add(name + ":down");
    public void OnPointerUp(PointerEventData eventData) => log.Add(name + ":up");
    public void OnPointerClick(PointerEventData eventData) => log.Add(name + ":click");
}
