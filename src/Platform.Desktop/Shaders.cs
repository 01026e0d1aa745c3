/*
 * Holds GLSL source text as constants, joined at compile time, for ShaderProgram to compile in
 * vertex and fragment pairs. A pair is tied together by the names and types of its out and in
 * variables: MeshVertex feeds MeshFragment, and QuadVertex's outputs match the inputs of both
 * ParticleFragment and TextFragment. C# code finds uniforms by their spelling, so a rename must be
 * made on both sides. ShaderProgram.Location throws when a uniform is missing, which can also
 * happen when an edit leaves it unused and the driver drops it; the bend, fog and eye uniforms may
 * be absent, and setting them is then skipped.
 */
namespace Platform.Desktop;

/// <summary>
/// The GLSL 330 sources of the scene's shaders. The curved-world bend and the fog live in shared chunks, so meshes,
/// particles and labels bend and fade alike; lighting and shadows are worked out at the unbent world position.
/// </summary>
internal static class Shaders
{
    /// <summary>The bend of <c>CurvedWorld.Apply</c>: a sideways shift by the squared distance ahead of the camera.</summary>
    private const string Bend = """
        uniform vec3 uBendOrigin;
        uniform vec3 uBendForward;
        uniform vec3 uBendRight;
        uniform float uBendFactor;
        vec3 bend(vec3 p)
        {
            float ahead = max(dot(p - uBendOrigin, uBendForward), 0.0);
            return p + uBendRight * (uBendFactor * ahead * ahead);
        }
        """;

    /// <summary>Distance fog towards the horizon colour, eased in.</summary>
    private const string Fog = """
        uniform vec3 uFogColor;
        uniform vec3 uFogRange;
        uniform vec3 uEye;
        vec3 fog(vec3 rgb, vec3 worldPosition)
        {
            if (uFogRange.z < 0.5)
            {
                return rgb;
            }
            float d = distance(worldPosition, uEye);
            float f = clamp((d - uFogRange.x) / max(uFogRange.y - uFogRange.x, 0.001), 0.0, 1.0);
            return mix(rgb, uFogColor, f * f * (3.0 - 2.0 * f));
        }
        """;

    /// <summary>
    /// The instance attributes of <c>MeshInstance</c>: the model matrix's first three columns, colour, emission with
    /// the shaded flag, and texture tiling and offset.
    /// </summary>
    private const string Instance = """
        layout(location = 9) in vec4 instanceX;
        layout(location = 10) in vec4 instanceY;
        layout(location = 11) in vec4 instanceZ;
        vec3 instanceWorld(vec3 p)
        {
            vec4 h = vec4(p, 1.0);
            return vec3(dot(instanceX, h), dot(instanceY, h), dot(instanceZ, h));
        }
        """;

    /// <summary>
    /// The version line must come first, and the chunks must precede main because GLSL needs bend
    /// and instanceWorld declared before use. Each instance vector yields one world coordinate by a
    /// dot product with (p, 1), so its w is the translation. Cofactors keep normals perpendicular
    /// under uneven scale: stretching x by 2 gives bc = (1,0,0), ca = (0,2,0), ab = (0,0,2), so
    /// normal (1,1,0) becomes (1,2,0), still at right angles to the stretched tangent (2,-1,0). The
    /// result is not unit length; the fragment shader normalises it. Only gl_Position is bent,
    /// while worldPosition stays straight for lighting, shadow and fog.
    /// </summary>
    public const string MeshVertex = "#version 330\n" + Bend + Instance + """

        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        layout(location = 14) in vec4 instanceTexture;
        uniform mat4 uViewProjection;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 uv;
        flat out vec4 color;
        flat out vec4 emission;
        void main()
        {
            vec3 world = instanceWorld(vertexPosition);
            worldPosition = world;
            // The rows of the linear part's cofactor matrix: the inverse transpose up to a scale, signed by the
            // determinant so that a mirrored instance keeps its normals outward.
            vec3 a = vec3(instanceX.x, instanceY.x, instanceZ.x);
            vec3 b = vec3(instanceX.y, instanceY.y, instanceZ.y);
            vec3 c = vec3(instanceX.z, instanceY.z, instanceZ.z);
            vec3 bc = cross(b, c);
            vec3 ca = cross(c, a);
            vec3 ab = cross(a, b);
            float handedness = dot(a, bc) < 0.0 ? -1.0 : 1.0;
            worldNormal = (bc * vertexNormal.x + ca * vertexNormal.y + ab * vertexNormal.z) * handedness;
            uv = vertexTexCoord * instanceTexture.xy + instanceTexture.zw;
            color = instanceColor;
            emission = instanceEmission;
            gl_Position = uViewProjection * vec4(bend(world), 1.0);
        }
        """;

    /// <summary>
    /// Emission alpha above 0.5 selects lighting; otherwise the base colour is used as it is, and
    /// emission rgb is added either way before fog. The normal offset runs from one texel facing
    /// the light to nearly three at grazing angles. Points outside the shadow map count as lit. At
    /// 10.7 texels, pos is 10.2, so texels 10 and 11 are blended 0.8 to 0.2. The soft weights add
    /// up to (1-f)+1+1+f = 3 per axis, hence the division by 9. With strength 0.6 and half the taps
    /// lit, sunlight returns 0.7. uLightDirection must not be zero, since it is normalised.
    /// </summary>
    public const string MeshFragment = "#version 330\n" + Fog + """

        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 uv;
        flat in vec4 color;
        flat in vec4 emission;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec3 uLightDirection;
        uniform vec3 uLightColor;
        uniform vec3 uAmbient;
        uniform float uFullShading;
        uniform mat4 uLightViewProjection;
        uniform vec4 uShadow;
        out vec4 finalColor;

        float shadowTap(vec2 at, float depth)
        {
            return depth <= texture(texture1, at).r ? 1.0 : 0.0;
        }

        // How much of the sun reaches the point: 1 lit, 0 in full shadow. uShadow: on, strength, soft, texel size in world units.
        float sunlight(vec3 n, vec3 toLight)
        {
            if (uShadow.x < 0.5)
            {
                return 1.0;
            }
            float slope = 1.0 - clamp(dot(n, toLight), 0.0, 1.0);
            // Pushed out along the normal by a texel or two, so a surface does not shadow itself.
            vec3 p = worldPosition + n * uShadow.w * (1.0 + 2.0 * slope);
            vec4 clip = uLightViewProjection * vec4(p, 1.0);
            vec3 s = clip.xyz * 0.5 + 0.5;
            if (s.x <= 0.0 || s.x >= 1.0 || s.y <= 0.0 || s.y >= 1.0 || s.z >= 1.0)
            {
                return 1.0;
            }
            float depth = s.z - 0.0004;
            vec2 size = vec2(textureSize(texture1, 0));
            vec2 texel = 1.0 / size;
            vec2 pos = s.xy * size - 0.5;
            vec2 f = fract(pos);
            vec2 base = (floor(pos) + 0.5) * texel;
            float lit;
            if (uShadow.z > 0.5)
            {
                // A 3 x 3 box of bilinear comparisons: 4 x 4 taps weighted at the edges.
                lit = 0.0;
                for (int j = -1; j <= 2; j++)
                {
                    float wy = j == -1 ? 1.0 - f.y : (j == 2 ? f.y : 1.0);
                    for (int i = -1; i <= 2; i++)
                    {
                        float wx = i == -1 ? 1.0 - f.x : (i == 2 ? f.x : 1.0);
                        lit += wx * wy * shadowTap(base + vec2(i, j) * texel, depth);
                    }
                }
                lit /= 9.0;
            }
            else
            {
                float a = shadowTap(base, depth);
                float b = shadowTap(base + vec2(texel.x, 0.0), depth);
                float c = shadowTap(base + vec2(0.0, texel.y), depth);
                float d = shadowTap(base + texel, depth);
                lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            }
            return 1.0 - uShadow.y * (1.0 - lit);
        }

        void main()
        {
            vec4 texel = texture(texture0, uv);
            vec3 base = color.rgb * texel.rgb;
            vec3 rgb = base;
            if (emission.a > 0.5)
            {
                vec3 n = normalize(worldNormal);
                vec3 toLight = -normalize(uLightDirection);
                float diffuse = max(dot(n, toLight), 0.0);
                float sun = diffuse > 0.0 ? sunlight(n, toLight) : 1.0;
                rgb = base * (uAmbient + uLightColor * diffuse * sun);
                if (uFullShading > 0.5)
                {
                    vec3 toEye = normalize(uEye - worldPosition);
                    vec3 halfway = normalize(toLight + toEye);
                    float highlight = diffuse > 0.0 ? pow(max(dot(n, halfway), 0.0), 32.0) * 0.25 * sun : 0.0;
                    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.18;
                    rgb += uLightColor * highlight + (uAmbient + base) * rim * 0.5;
                }
            }
            finalColor = vec4(fog(rgb + emission.rgb, worldPosition), color.a * texel.a);
        }
        """;

    /// <summary>
    /// Places instances with the same instanceWorld as the mesh shader but leaves out the bend,
    /// because sunlight() projects the unbent world position through uLightViewProjection. Bending
    /// here alone would store depths for places the lookup never asks about, and shadows would
    /// drift from their casters further ahead of the camera. The matrix must therefore be the same
    /// one SceneRenderer.SetShadow passes to the mesh program. Attribute locations 0 and 9 to 11
    /// match MeshVertex, so one vertex and instance layout can serve both programs; colour,
    /// emission and texture attributes are not declared, as depth does not depend on them.
    /// </summary>
    public const string DepthVertex = "#version 330\n" + Instance + """

        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 uLightViewProjection;
        void main()
        {
            gl_Position = uLightViewProjection * vec4(instanceWorld(vertexPosition), 1.0);
        }
        """;

    /// <summary>
    /// The white output carries no information: depth comes from gl_Position through the
    /// rasteriser, and the mesh shader compares against the shadow map's depth texture. Nothing is
    /// sampled or discarded here, so a caster throws the shadow of its whole geometry, whatever the
    /// alpha of its texture or colour. Writing gl_FragDepth or adding a discard would change the
    /// shadows themselves. The version directive has to be the first thing in the source, so this
    /// text starts with it directly, without the blank line that the joined sources use to part a
    /// chunk from what follows.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Batched quads given in world space: particles and glyphs.</summary>
    public const string QuadVertex = "#version 330\n" + Bend + """

        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 uViewProjection;
        out vec3 worldPosition;
        out vec2 uv;
        out vec4 tint;
        void main()
        {
            worldPosition = vertexPosition;
            uv = vertexTexCoord;
            tint = vertexColor;
            gl_Position = uViewProjection * vec4(bend(vertexPosition), 1.0);
        }
        """;

    /// <summary>Particle sprites drawn from the quad's coordinates: 0 a full quad, 1 a soft disc, 2 a coin.</summary>
    public const string ParticleFragment = "#version 330\n" + Fog + """

        in vec3 worldPosition;
        in vec2 uv;
        in vec4 tint;
        uniform int uSprite;
        out vec4 finalColor;
        void main()
        {
            vec2 c = uv * 2.0 - 1.0;
            float r = length(c);
            float edge = max(fwidth(r), 0.02) * 1.5;
            vec3 rgb = tint.rgb;
            float alpha = 1.0;
            if (uSprite == 1)
            {
                alpha = 1.0 - smoothstep(1.0 - edge, 1.0, r);
            }
            else if (uSprite == 2)
            {
                alpha = 1.0 - smoothstep(1.0 - edge, 1.0, r);
                // A raised rim, a recessed face lit from the upper left and a streak of shine across it.
                float rim = smoothstep(0.70 - edge, 0.70 + edge, r);
                float bevel = 1.0 - smoothstep(0.86, 1.0, r) * 0.35;
                float face = 0.88 + 0.22 * dot(c, normalize(vec2(-0.7, 0.7)));
                float ring = mix(face, 1.12 * bevel, rim);
                float groove = 1.0 - 0.3 * (1.0 - smoothstep(0.0, edge * 1.5, abs(r - 0.70)));
                float streak = (1.0 - smoothstep(0.0, 0.16, abs(c.x + c.y + 0.35))) * (1.0 - rim) * 0.45;
                rgb = rgb * ring * groove + vec3(streak);
            }
            alpha *= tint.a;
            if (alpha < 0.01)
            {
                discard;
            }
            finalColor = vec4(fog(rgb, worldPosition), alpha);
        }
        """;

    /// <summary>
    /// Glyphs from a distance-field atlas: 0.5 at the glyph's edge, rising inside. uOutline: width in field units, on.
    /// </summary>
    public const string TextFragment = "#version 330\n" + Fog + """

        in vec3 worldPosition;
        in vec2 uv;
        in vec4 tint;
        uniform sampler2D texture0;
        uniform vec4 uOutlineColor;
        uniform vec2 uOutline;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, uv).r;
            float w = max(fwidth(d) * 0.75, 0.004);
            float fill = smoothstep(0.5 - w, 0.5 + w, d) * tint.a;
            float line = uOutline.y > 0.5 ? smoothstep(0.5 - uOutline.x - w, 0.5 - uOutline.x + w, d) * uOutlineColor.a : 0.0;
            float alpha = fill + line * (1.0 - fill);
            if (alpha < 0.01)
            {
                discard;
            }
            vec3 rgb = (tint.rgb * fill + uOutlineColor.rgb * line * (1.0 - fill)) / alpha;
            finalColor = vec4(fog(rgb, worldPosition), alpha);
        }
        """;

    /// <summary>The sky behind everything: a full-screen quad whose pixels look along their own view ray.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// ndc runs from -1 to 1 across the screen, so the lengths of uRight and uUp against uForward
    /// set the field of view: equal lengths put the edge ray at 45 degrees. Rays vary in length
    /// over the screen, so each is normalised before its y is read as height above the horizon.
    /// Downward rays clamp to t = 0 and show plain uHorizon; straight up gives uTop. In between, t
    /// = 0.1 gives k of about 0.16 and t = 0.5 about 0.67. No fog is applied, so a seamless horizon
    /// depends on uHorizon agreeing with the fog colour.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 uForward;
        uniform vec3 uRight;
        uniform vec3 uUp;
        uniform vec3 uTop;
        uniform vec3 uHorizon;
        out vec4 finalColor;
        void main()
        {
            vec3 ray = normalize(uForward + uRight * ndc.x + uUp * ndc.y);
            float t = clamp(ray.y, 0.0, 1.0);
            // Pale in a band along the horizon, deepening overhead.
            float k = 1.0 - pow(1.0 - t, 1.6);
            finalColor = vec4(mix(uHorizon, uTop, k), 1.0);
        }
        """;
}
