using System.Numerics;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>What a pointer event handler is told. Positions are screen pixels, origin bottom-left, y up.</summary>
public sealed class PointerEventData
{
    public int Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the press (UI element or world collider), or null.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>True once the pointer travelled past the drag threshold; a click is then no longer possible.</summary>
    public bool Dragging { get; internal set; }
    /// <summary>True when the press went to a world object through a camera rather than to the UI.</summary>
    public bool IsWorld { get; internal set; }
    /// <summary>For world presses: where the ray met the collider, and how far from the camera.</summary>
    public Vector3 WorldPosition { get; internal set; }
    public float WorldDistance { get; internal set; }
}

/// <summary>Pointer pressed on this object (UI element, or world collider through the camera).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }

/// <summary>The press that began on this object ended (released anywhere, or taken away).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }

/// <summary>Pressed and released on this UI element without dragging.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }

/// <summary>A UI drag past the threshold began on this element.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }

/// <summary>
/// UI: the pointer moved while dragging this element. World colliders: every frame while the press that
/// began on the object lasts, moved or not.
/// </summary>
public interface IDragHandler { void OnDrag(PointerEventData data); }

/// <summary>The UI drag on this element ended.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
