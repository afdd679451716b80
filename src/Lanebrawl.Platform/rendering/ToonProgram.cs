/*
 * Compiles one variant of the toon shader and feeds its uniforms. The constructor builds the
 * program and looks up each uniform's location once, so later calls pass integers instead of
 * names. SetScene sends the values shared by a whole frame on every call, while SetSurface sends
 * per-material values only when they differ from the last ones sent. That works because a GL
 * program keeps its uniforms between draws, and it holds only while emission, unlit and shade are
 * written through SetSurface alone.
 */
using System.Numerics;
using RL = Raylib_cs.Raylib;

namespace Lanebrawl.Platform.Rendering;

/// <summary>One build of the toon shader with its material and the places of its settings.</summary>
internal sealed unsafe class ToonProgram
{
    public Raylib_cs.Shader Shader;
    public Raylib_cs.Material Material;
    public int LightDir, LightColor, Ambient, Emission, Unlit, Shade, FogColor, CameraPos;
    public int Mvp, Model, Normal, Diffuse;

    // The last values sent, so a run of alike draws sends nothing.
    private Color _lastEmission = new(-1, -1, -1, -1);
    /// <summary>
    /// SetSurface sends only 0 or 1, so -1 matches neither and the first call gets through.
    /// </summary>
    private float _lastUnlit = -1f;
    private Color _lastShade = new(-1, -1, -1, -1);

    public ToonProgram(bool textured, bool vertexTint)
    {
        Shader = RL.LoadShaderFromMemory(ToonShader.Vertex(textured, vertexTint), ToonShader.Fragment(textured, vertexTint));
        LightDir = RL.GetShaderLocation(Shader, "lightDir");
        LightColor = RL.GetShaderLocation(Shader, "lightColor");
        Ambient = RL.GetShaderLocation(Shader, "ambient");
        Emission = RL.GetShaderLocation(Shader, "emission");
        Unlit = RL.GetShaderLocation(Shader, "unlit");
        Shade = RL.GetShaderLocation(Shader, "shadeColor");
        FogColor = RL.GetShaderLocation(Shader, "fogColor");
        CameraPos = RL.GetShaderLocation(Shader, "cameraPos");
        // Raylib fills these slots at load by its default names (mvp, matModel, matNormal,
        // colDiffuse), so renaming them in the shader text would lose the locations.
        Mvp = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp];
        Model = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel];
        Normal = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixNormal];
        Diffuse = Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse];
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>The frame's light, fog and camera, in the library's space (the light's direction already mirrored).</summary>
    public void SetScene(Vector3 lightDirection, Color lightColor, float ambient, Color fog, Vector3 cameraPos)
    {
        RL.SetShaderValue(Shader, LightDir, lightDirection, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, LightColor, new Vector3(lightColor.r, lightColor.g, lightColor.b), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, Ambient, ambient, Raylib_cs.ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, FogColor, new Vector3(fog.r, fog.g, fog.b), Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, CameraPos, cameraPos, Raylib_cs.ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Color emission, bool unlit, Color shade)
    {
        if (shade != _lastShade)
        {
            // Alpha goes along because the fragment shader uses it as a switch: above 0 the dark
            // band takes this colour, otherwise a darkened base colour.
            RL.SetShaderValue(Shader, Shade, new Vector4(shade.r, shade.g, shade.b, shade.a), Raylib_cs.ShaderUniformDataType.Vec4);
            _lastShade = shade;
        }
        if (emission != _lastEmission)
        {
            RL.SetShaderValue(Shader, Emission, new Vector3(emission.r, emission.g, emission.b), Raylib_cs.ShaderUniformDataType.Vec3);
            _lastEmission = emission;
        }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            RL.SetShaderValue(Shader, Unlit, u, Raylib_cs.ShaderUniformDataType.Float);
            _lastUnlit = u;
        }
    }

    /// <summary>
    /// Material holds the same shader handle, so neither can draw after this.
    /// </summary>
    public void Unload() => RL.UnloadShader(Shader);
}
