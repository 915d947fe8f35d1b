namespace Orekeep.Engine.Rendering;

/// <summary>
/// The named properties of a <see cref="Material"/> that the game sets and the renderer draws: one spelling for
/// both sides of that contract.
/// </summary>
public static class MaterialKeys
{
    /// <summary>A skinned model's side colour, drawn in place of the material's main colour.</summary>
    public const string PrimaryColour = "_Color_Primary";

    /// <summary>A skinned model's second side colour, drawn as a band round its waist.</summary>
    public const string SecondaryColour = "_Color_Secondary";

    /// <summary>The side colour of a realistic tower's accent parts.</summary>
    public const string AlbedoColour = "_AlbedoColor";

    /// <summary>How a screen image's drawing compares with the stencil of the masks drawn before it.</summary>
    public const string StencilComparison = "_StencilComp";

    /// <summary>The stencil comparison "not equal": the image is drawn only outside those masks.</summary>
    public const int StencilNotEqual = 6;
}
