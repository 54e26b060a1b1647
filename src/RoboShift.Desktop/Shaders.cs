namespace RoboShift.Desktop;

/// <summary>
/// The world's look: one directional light, ambient light (a touch brighter on faces that look up) and
/// distance fog; faces are shaded flat from the screen-space slope of the surface, which gives the
/// low-poly look whatever normals a mesh has. Two vertex stages share one fragment stage:
/// the instanced one reads each instance's matrix and packs its colour, emission and flags into the
/// matrix's unused bottom row (24-bit integers, exact in a float); the plain one reads vertex colours
/// and the second texture coordinate (merged static scenery).
/// </summary>
internal static class Shaders
{
    private const string Unpack = """
        vec3 unpackRgb(float v)
        {
            int i = int(v);
            return vec3(float((i >> 16) & 255), float((i >> 8) & 255), float(i & 255)) / 255.0;
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragEmission;
        flat out float fragUnlit;
        """ + Unpack + """

        void main()
        {
            mat4 t = instanceTransform;
            vec3 colour = unpackRgb(t[0].w);
            vec3 emission = unpackRgb(t[1].w);
            int extra = int(t[2].w);
            mat4 m = mat4(vec4(t[0].xyz, 0.0), vec4(t[1].xyz, 0.0), vec4(t[2].xyz, 0.0), vec4(t[3].xyz, 1.0));
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = mat3(m) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(colour, float(extra & 255) / 255.0);
            fragEmission = emission;
            fragUnlit = float((extra >> 8) & 1);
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
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragEmission;
        flat out float fragUnlit;
        """ + Unpack + """

        void main()
        {
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matModel) * vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragEmission = unpackRgb(vertexTexCoord2.x);
            fragUnlit = vertexTexCoord2.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragEmission;
        flat in float fragUnlit;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPos;
        uniform vec4 texTransform;
        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texTransform.zw + texTransform.xy) * fragColor * colDiffuse;
            vec3 colour = base.rgb;
            if (fragUnlit < 0.5)
            {
                vec3 n = normalize(cross(dFdx(fragWorldPos), dFdy(fragWorldPos)));
                if (dot(n, fragNormal) < 0.0) n = -n;
                float direct = max(dot(n, -lightDir), 0.0);
                float sky = 0.8 + 0.2 * n.y;
                colour = base.rgb * (ambientColor * sky + lightColor * direct) + fragEmission;
                float dist = length(fragWorldPos - viewPos);
                float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                colour = mix(colour, fogColor, fog);
            }
            finalColor = vec4(colour, base.a);
        }
        """;
}
