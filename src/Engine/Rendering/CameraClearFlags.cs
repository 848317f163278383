namespace Engine.Rendering;

/// <summary>What a camera paints before drawing the scene.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings.skybox"/>, or the background colour without one.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the colours of cameras drawn before it and only clears depth: an overlay camera.</summary>
    Depth,
    Nothing,
}
