namespace RoboShift.Desktop;

/// <summary>
/// The world's look: one directional light, ambient light (a touch brighter on faces that look up) and
/// distance fog. The software renderer pays per pixel, so the light is worked out once per triangle in the
/// vertex stage and handed on unblended (flat), which is also what gives the faceted low-poly look; the pixel
/// stage only applies the texture, emission and fog. Fog follows the view depth, which interpolates exactly
/// across a triangle, so even a huge ground quad fogs correctly.
/// Two vertex stages share one pixel stage: the instanced one reads each instance's matrix and packs its colour,
/// emission and flags into the matrix's unused bottom row (24-bit integers, exact in a float); the plain one
/// reads vertex colours and the second texture coordinate (merged static scenery).
/// </summary>
internal static class Shaders
{
    private const string Common = """
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 viewForward;
        out vec2 fragTexCoord;
        flat out vec3 fragLit;
        flat out vec3 fragEmission;
        flat out float fragAlpha;
        flat out float fragFogOn;
        out float fragDepth;

        vec3 unpackRgb(float v)
        {
            int i = int(v);
            return vec3(float((i >> 16) & 255), float((i >> 8) & 255), float(i & 255)) / 255.0;
        }

        void shade(vec3 world, vec3 normal, vec3 colour, vec3 emission, float alpha, bool unlit)
        {
            vec3 n = normalize(normal);
            float direct = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            fragLit = unlit ? colour : colour * (ambientColor * sky + lightColor * direct);
            fragEmission = unlit ? vec3(0.0) : emission;
            fragAlpha = alpha;
            fragFogOn = unlit ? 0.0 : 1.0;
            fragDepth = dot(world - viewPos, viewForward);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        """ + Common + """

        void main()
        {
            mat4 t = instanceTransform;
            int extra = int(t[2].w);
            mat4 m = mat4(vec4(t[0].xyz, 0.0), vec4(t[1].xyz, 0.0), vec4(t[2].xyz, 0.0), vec4(t[3].xyz, 1.0));
            vec4 world = m * vec4(vertexPosition, 1.0);
            shade(world.xyz, mat3(m) * vertexNormal, unpackRgb(t[0].w), unpackRgb(t[1].w), float(extra & 255) / 255.0, ((extra >> 8) & 1) == 1);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        """ + Common + """

        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            shade(world, mat3(matModel) * vertexNormal, vertexColor.rgb, unpackRgb(vertexTexCoord2.x), vertexColor.a, vertexTexCoord2.y > 0.5);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The pixel stage; the untextured one samples nothing (most of the world), which the software
    /// renderer notices.</summary>
    public static string Fragment(bool textured) => """
        #version 330
        in vec2 fragTexCoord;
        flat in vec3 fragLit;
        flat in vec3 fragEmission;
        flat in float fragAlpha;
        flat in float fragFogOn;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 texTransform;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;

        void main()
        {
            vec3 colour = fragLit;
            float alpha = fragAlpha * colDiffuse.a;
        """ + (textured ? """
            vec4 t = texture(texture0, fragTexCoord * texTransform.zw + texTransform.xy);
            colour *= t.rgb;
            alpha *= t.a;
        """ : "") + """
            colour += fragEmission;
            float fog = fragFogOn * fogParams.z * clamp((fragDepth - fogParams.x) * fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColor, fog), alpha);
        }
        """;

    /// <summary>The pixel stage of fire, smoke and ground marks: the soft disc worked out from the texture
    /// coordinate — (1 − r²)², the soft disc texture's own curve — instead of read from the texture, since a
    /// filtered texture read is most of what a pixel costs the software renderer, and these cover the most
    /// pixels. They are drawn unlit, without fog.</summary>
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec3 fragLit;
        flat in float fragAlpha;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        void main()
        {
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float edge = 1.0 - min(dot(d, d), 1.0);
            finalColor = vec4(fragLit, fragAlpha * colDiffuse.a * edge * edge);
        }
        """;
}
