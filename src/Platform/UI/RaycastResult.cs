namespace Platform.UI;

/// <summary>One UI element under a point: its graphic and object; results are listed topmost first.</summary>
public readonly record struct RaycastResult(Graphic Graphic, SceneObject SceneObject, int Depth);
