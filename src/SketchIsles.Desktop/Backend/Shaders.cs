/*
 * Keeps the GLSL text of three shader programs as strings; nothing is compiled or bound here.
 * Within a pair, each input of the fragment stage must match an output of its vertex stage in name
 * and type: MeshVertex feeds LitFragment and RibbonVertex feeds RibbonFragment, while SkyVertex
 * hands nothing on and SkyFragment works from the pixel position instead. LightingFunctions is
 * spliced into both lit fragment shaders, so a change to it alters meshes, water and ribbons
 * together. Uniforms are found by name, so renaming one here also means renaming it wherever its
 * value is set. RibbonVertex and RibbonFragment both derive the way to the eye from the same
 * uniforms and must keep agreeing on it.
 */
namespace SketchIsles.Desktop.Backend;

/// <summary>GLSL 3.30 sources. Lighting: one sun (Lambert) plus a three-colour hemisphere ambient, optional linear fog.</summary>
internal static class Shaders
{
    /// <summary>
    /// Has no #version line because it is pasted after one, ahead of main. It declares
    /// cameraPosition, which the mains around it read too, so they must not declare it again. Both
    /// n and sunDirection have to be unit length, or the dot product scales the brightness; the
    /// minus sign turns the light's travel into the way to the sun. Ambient blends by n.y: 0.25
    /// gives three quarters equator and one quarter sky, -0.25 the same share of ground. Fog comes
    /// after lighting, so it hides lit detail fully at its end: with a range of 100 to 300,
    /// distance 150 gives 0.25. The range test also prevents division by zero.
    /// </summary>
    private const string LightingFunctions = """
        uniform vec3 sunDirection;   // direction the light travels
        uniform vec3 sunColor;       // colour times intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientEquator;
        uniform vec3 ambientGround;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end; end <= start switches fog off

        vec3 ambientFor(vec3 n)
        {
            float h = clamp(n.y, -1.0, 1.0);
            return h >= 0.0 ? mix(ambientEquator, ambientSky, h) : mix(ambientEquator, ambientGround, -h);
        }

        vec3 shade(vec3 albedo, vec3 n, vec3 worldPos)
        {
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 lit = albedo * (ambientFor(n) + sunColor * diffuse);
            if (fogRange.y > fogRange.x)
            {
                float d = distance(worldPos, cameraPosition);
                float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                lit = mix(lit, fogColor, f);
            }
            return lit;
        }
        """;

    /// <summary>Every mesh (batched models, lines, water): model matrix as a uniform, colour per vertex times colDiffuse.</summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragWorldPos;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor * colDiffuse;
            fragTexCoord = vertexTexCoord;
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, hence the normalize; back faces flip theirs so a surface
    /// seen from behind is lit for the side in view. Water ignores the mesh normal and derives wn
    /// from world x and z, so waves run unbroken across neighbouring meshes. Looking square onto a
    /// wave gives no mirroring; at a dot of 0.5 it is 0.5^4 = 0.0625, times 0.6, about 4% horizon
    /// colour. The fade to the horizon must stay last, so that crests and sun glint vanish with
    /// distance too: nothing at 500, half at 1100, all at 1700, measured horizontally so camera
    /// height does not count. Alpha passes through unchanged.
    /// </summary>
    public static readonly string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragWorldPos;
        uniform sampler2D texture0;
        uniform int surface;         // 0 = lit, 1 = water
        uniform vec3 skyHorizon;
        uniform float time;          // game seconds, for the waves
        out vec4 finalColor;
        """ + LightingFunctions + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec4 albedo = fragColor * texture(texture0, fragTexCoord);
            if (surface == 1)
            {
                // Water: gentle waves (a few travelling sines tilt the normal), lit like the ground, paler at
                // grazing angles where it mirrors the horizon, and fading into the horizon colour far away.
                vec2 p = fragWorldPos.xz;
                float a1 = 0.075 * p.x + 0.04 * p.y + 1.1 * time;
                float a2 = -0.05 * p.x + 0.09 * p.y + 0.8 * time;
                float c1 = cos(a1), c2 = cos(a2);
                vec2 slope = vec2(0.075, 0.04) * c1 * 1.1 + vec2(-0.05, 0.09) * c2 * 1.0;
                vec3 wn = normalize(vec3(-slope.x, 1.0, -slope.y));
                vec3 toEye = normalize(cameraPosition - fragWorldPos);
                float fresnel = pow(1.0 - clamp(dot(toEye, wn), 0.0, 1.0), 4.0);
                vec3 c = mix(shade(albedo.rgb, wn, fragWorldPos), skyHorizon, fresnel * 0.6);
                // crests (where both waves rise) catch a little light
                c = mix(c, vec3(1.0), clamp(c1 * c2 - 0.35, 0.0, 1.0) * 0.22);
                vec3 h = normalize(toEye - sunDirection);
                c += sunColor * pow(max(dot(h, wn), 0.0), 180.0) * 0.5;
                float far = smoothstep(500.0, 1700.0, length(fragWorldPos.xz - cameraPosition.xz));
                c = mix(c, skyHorizon, far);
                finalColor = vec4(c, albedo.a);
                return;
            }
            finalColor = vec4(shade(albedo.rgb, n, fragWorldPos), albedo.a);
        }
        """;

    /// <summary>
    /// Lines as ribbons: every point comes as three vertices at the point (one edge, the middle, the other edge);
    /// here they spread across the line, square to it and to the way to the eye, so the ribbon always shows its full
    /// width, and the middle is lifted toward the eye by the half width so crossing strokes meet like tubes would.
    /// </summary>
    public const string RibbonVertex = """
        #version 330
        in vec3 vertexPosition;      // the point on the line
        in vec3 vertexNormal;        // the line's direction there
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;     // side (-1, 0, 1), half width
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 colDiffuse;
        uniform vec3 cameraPosition;
        uniform vec3 viewForward;
        uniform int orthographic;
        uniform float lineScale;     // the model matrix's scale
        out vec4 fragColor;
        out vec2 fragTexCoord;
        out vec3 fragWorldPos;
        out vec3 fragSide;
        out float fragAcross;
        void main()
        {
            vec3 centre = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 along = mat3(matModel) * vertexNormal;
            vec3 toEye = orthographic == 1 ? -viewForward : normalize(cameraPosition - centre);
            vec3 side = cross(along, toEye);
            float len = length(side);
            // a line pointing straight at the eye has no side to spread to: any square one will do
            side = len > 1e-6 * length(along) ? side / len : normalize(cross(toEye, abs(toEye.y) < 0.9 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0)));
            float s = vertexTexCoord2.x;
            float halfWidth = vertexTexCoord2.y * lineScale;
            vec3 world = centre + side * (s * halfWidth) + toEye * ((1.0 - abs(s)) * halfWidth);
            fragColor = vertexColor * colDiffuse;
            fragTexCoord = vertexTexCoord;
            fragWorldPos = world;
            fragSide = side;
            fragAcross = s;
            gl_Position = matProjection * matView * vec4(world, 1.0);
        }
        """;

    /// <summary>The ribbon shaded as the round tube it stands for: the normal turns from the eye out to the edges.</summary>
    public static readonly string RibbonFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragWorldPos;
        in vec3 fragSide;
        in float fragAcross;
        uniform sampler2D texture0;
        uniform vec3 viewForward;
        uniform int orthographic;
        out vec4 finalColor;
        """ + LightingFunctions + """

        void main()
        {
            vec3 toEye = orthographic == 1 ? -viewForward : normalize(cameraPosition - fragWorldPos);
            float a = clamp(fragAcross, -1.0, 1.0);
            vec3 n = normalize(normalize(fragSide) * a + toEye * sqrt(1.0 - a * a));
            vec4 albedo = fragColor * texture(texture0, fragTexCoord);
            finalColor = vec4(shade(albedo.rgb, n, fragWorldPos), albedo.a);
        }
        """;

    /// <summary>Sky drawn on a full-screen rectangle: a gradient by view height, or an equirectangular panorama.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// Rebuilds the view ray of each pixel, so the camera vectors must be unit length and square to
    /// each other. Subtracting viewOrigin keeps the sky centred when the viewport does not start at
    /// the window corner: in a width of 800, pixel 400 of the view gives 0, the right edge 1. In
    /// the panorama, -z lands at u 0.5 and +x at 0.75; straight up is v 0, the horizon 0.5. The
    /// clamp keeps rounding from pushing acos out of its domain. In the gradient, the exponent
    /// below 1 leaves the horizon colour quickly (height 0.25 is already 47% top colour), and -h is
    /// used below because pow is undefined for negative bases.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec2 viewOrigin;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 tanHalf;        // tan(fov/2) * aspect, tan(fov/2)
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform int usePanorama;
        uniform sampler2D panorama;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewOrigin) / resolution * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
            if (usePanorama == 1)
            {
                float u = atan(dir.x, -dir.z) / 6.2831853 + 0.5;
                float v = acos(clamp(dir.y, -1.0, 1.0)) / 3.14159265;
                finalColor = vec4(texture(panorama, vec2(u, v)).rgb, 1.0);
                return;
            }
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(h, 0.55)) : mix(skyHorizon, skyBottom, pow(-h, 0.55));
            finalColor = vec4(c, 1.0);
        }
        """;
}
