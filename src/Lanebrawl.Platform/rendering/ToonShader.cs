namespace Lanebrawl.Platform.Rendering;

/// <summary>
/// The lit look: three hard light bands, a soft rim, a thin dark line where a rounded surface turns
/// away, and distance fog toward the sky colour. The dark band takes the material's shade colour
/// when it has one (skin shades toward its own darker tone), else a darker share of its colour. The
/// textured variant multiplies the material's texture in; the plain one, for the many meshes with
/// none, carries no texture coordinates to each pixel and reads no texture. The tinted variant also
/// multiplies each vertex's colour, for particles and shadows built on the fly.
/// </summary>
internal static class ToonShader
{
    public static string Vertex(bool textured, bool vertexTint) => Header(textured, vertexTint) + """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragUv;
        #endif
        #ifdef VERTEX_TINT
        in vec4 vertexColor;
        out vec4 fragTint;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main() {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef TEXTURED
            fragUv = vertexTexCoord;
        #endif
        #ifdef VERTEX_TINT
            fragTint = vertexColor;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string Fragment(bool textured, bool vertexTint) => Header(textured, vertexTint) + """
        in vec3 fragNormal;
        in vec3 fragWorld;
        #ifdef TEXTURED
        in vec2 fragUv;
        uniform sampler2D texture0;
        #endif
        #ifdef VERTEX_TINT
        in vec4 fragTint;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec4 shadeColor;
        uniform vec3 fogColor;
        uniform vec3 cameraPos;
        out vec4 finalColor;
        void main() {
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragUv);
        #else
            vec4 texel = vec4(1.0);
        #endif
        #ifdef VERTEX_TINT
            vec4 tint = fragTint;
        #else
            vec4 tint = vec4(1.0);
        #endif
            vec3 paint = texel.rgb * tint.rgb;
            vec3 base = colDiffuse.rgb * paint;
            float alpha = colDiffuse.a * texel.a * tint.a;
            if (alpha < 0.004) discard;
            vec3 col;
            if (unlit > 0.5) {
                col = base + emission;
            } else {
                vec3 n = normalize(fragNormal);
                float ndl = dot(n, -normalize(lightDir));
                vec3 lit = base * lightColor;
                vec3 dark = shadeColor.a > 0.0 ? shadeColor.rgb * paint * lightColor : base * mix(vec3(ambient), lightColor, 0.35);
                col = ndl > 0.55 ? lit : (ndl > 0.1 ? mix(dark, lit, 0.5) : dark);
                vec3 v = normalize(cameraPos - fragWorld);
                float facing = max(dot(n, v), 0.0);
                col += lightColor * (pow(1.0 - facing, 3.0) * 0.22);
                // Only where the normal bends quickly across the screen: flat ground seen edge-on keeps its colour.
                float bend = clamp(length(fwidth(n)) * 6.0, 0.0, 1.0);
                float line = smoothstep(0.78, 0.92, 1.0 - facing) * bend;
                col = mix(col, col * 0.3, line);
                col += emission;
            }
            float d = length(cameraPos - fragWorld);
            float fog = clamp((d - 60.0) / 140.0, 0.0, 1.0);
            finalColor = vec4(mix(col, fogColor, fog), alpha);
        }
        """;

    private static string Header(bool textured, bool vertexTint) =>
        "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (vertexTint ? "#define VERTEX_TINT\n" : "");
}
