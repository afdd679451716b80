namespace Lanebrawl.Platform;

/// <summary>The lit look: a few hard light bands, a soft rim and distance fog toward the sky colour.</summary>
internal static class ToonShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main() {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 fogColor;
        uniform vec3 cameraPos;
        out vec4 finalColor;
        void main() {
            vec3 base = colDiffuse.rgb;
            vec3 col;
            if (unlit > 0.5) {
                col = base + emission;
            } else {
                vec3 n = normalize(fragNormal);
                float ndl = dot(n, -normalize(lightDir));
                float band = ndl > 0.55 ? 1.0 : (ndl > 0.1 ? 0.8 : 0.6);
                vec3 v = normalize(cameraPos - fragWorld);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.25;
                col = base * mix(vec3(ambient), lightColor, band) + rim + emission;
            }
            float d = length(cameraPos - fragWorld);
            float fog = clamp((d - 60.0) / 140.0, 0.0, 0.85);
            finalColor = vec4(mix(col, fogColor, fog), colDiffuse.a);
        }
        """;
}
