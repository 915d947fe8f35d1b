namespace Orekeep.Engine.Rendering;

/// <summary>A figure's body part that takes the side material (the part a skin tint reaches).</summary>
public class SkinnedRenderer : MeshRenderer;
