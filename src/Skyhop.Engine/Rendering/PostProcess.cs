using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// A full-screen pass on a camera: after the canvases seen through the camera are drawn,
/// the frame so far is drawn again through <see cref="material"/>, which gets that image
/// as its texture input <see cref="frameInput"/>. The material's other float and texture
/// inputs are sent as they are at that moment, so a component may change them every frame.
/// Without a material the pass is skipped.
/// </summary>
public sealed class PostProcess : Component, IPostProcessPass
{
    public const string DefaultFrameInput = "_MainTex";

    public Material? material;

    /// <summary>The name of the texture input that receives the frame.</summary>
    public string frameInput = DefaultFrameInput;

    internal string FrameInputName => string.IsNullOrEmpty(frameInput) ? DefaultFrameInput : frameInput;

    Material? IPostProcessPass.PreparePass(out string frameInputName)
    {
        frameInputName = FrameInputName;
        return material;
    }
}
