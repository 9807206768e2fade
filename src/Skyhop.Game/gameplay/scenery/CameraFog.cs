using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace KivoGame;

/// <summary>
/// The play camera's fog: after the camera has drawn, the frame is drawn again through the fog
/// shader, which pulls it towards the fog colour where the mask is bright, by
/// <see cref="Lerp"/>. The material is made from <see cref="ScreanShader"/> the first time it
/// is needed.
/// </summary>
public class CameraFog : Component, IPostProcessPass
{
    public const string FrameInput = "_MainTex";
    public const string MaskInput = "_MaskTex";
    public const string LerpInput = "_Lerp";

    public float Lerp;
    public Texture? MaskTex;
    public Shader? ScreanShader;

    private Material? material;
    private bool toldNoShader;

    public Material? PreparePass(out string frameInput)
    {
        frameInput = FrameInput;
        if (material is null)
        {
            if (ScreanShader is null)
            {
                if (!toldNoShader)
                {
                    toldNoShader = true;
                    Log.Error($"CameraFog: '{Name}' has no fog shader; the frame is shown without fog");
                }

                return null;
            }

            material = new Material { Path = ScreanShader.Path, Shader = ScreanShader };
        }

        material.SetTexture(MaskInput, MaskTex);
        material.SetFloat(LerpInput, Lerp);
        return material;
    }
}
