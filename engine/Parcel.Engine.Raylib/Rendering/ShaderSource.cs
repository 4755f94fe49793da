namespace Parcel.Engine.Raylib.Rendering;

/// <summary>
/// GLSL 330 sources of the game's one look. Every draw is instanced: the instance matrix carries the object's
/// placement in its upper three rows and, in its bottom row (unused by an affine placement), the object's colour,
/// so objects that share a mesh but not a colour still share a draw call. The instance matrix has the same attribute
/// locations (10 to 13) in every shader: a mesh's vertex array is shared by all of them and keeps the per-instance
/// divisor of each location it was drawn with, so a location that is per-instance for one shader must be for all.
/// Positions stay in our left-handed frame; the projection turns them into OpenGL's clip space.
/// </summary>
static class ShaderSource
{
    /// <summary>Every program the renderer may build: name, vertex and fragment source, with or without the hardware shadow comparison.</summary>
    public static IEnumerable<(string name, string vertex, string fragment)> Variants()
    {
        foreach (bool hardware in new[] { false, true })
        {
            string tag = hardware ? " (hardware comparison)" : "";
            yield return Named("lit" + tag, LitProgram(hardware));
            yield return Named("broad" + tag, BroadProgram(hardware));
            yield return Named("impostor" + tag, ImpostorProgram(hardware));
            yield return Named("sphere buffer" + tag, SphereBufferProgram(hardware));
        }
        yield return ("depth", DepthVertex, DepthFragment);
        yield return ("impostor depth", ImpostorDepthVertex, ImpostorDepthFragment);
        yield return ("sphere buffer depth", ImpostorBufferDepthVertex, ImpostorDepthFragment);
        yield return ("particle", ParticleVertex, ParticleFragment);
        yield return ("edge smoothing", PictureVertex, EdgeSmoothFragment);
        yield return ("edge mark", PictureVertex, EdgeMarkFragment);
    }

    static (string, string, string) Named(string name, (string vertex, string fragment) p) => (name, p.vertex, p.fragment);

    // The programs that read the shadow map, built for a hardware depth comparison or without one.
    static string[] Comparison(bool hardware) => hardware ? new[] { "HW_PCF" } : Array.Empty<string>();
    public static (string vertex, string fragment) LitProgram(bool hardware) => (LitVertex, With(LitFragment, Comparison(hardware)));
    public static (string vertex, string fragment) BroadProgram(bool hardware) => (BroadVertex, With(BroadFragment, Comparison(hardware)));
    public static (string vertex, string fragment) ImpostorProgram(bool hardware) => (ImpostorVertex, With(ImpostorFragment, Comparison(hardware)));
    public static (string vertex, string fragment) SphereBufferProgram(bool hardware) =>
        (With(ImpostorBufferVertex, Comparison(hardware)), With(ImpostorFragment, [.. Comparison(hardware), "SHADOW_PER_BALL", "IN_FRONT"]));

    /// <summary>The source with the given switches defined after its version line.</summary>
    public static string With(string source, params string[] defines)
    {
        if (defines.Length == 0) return source;
        int eol = source.IndexOf('\n');
        return source[..(eol + 1)] + string.Concat(defines.Select(d => $"#define {d}\n")) + source[(eol + 1)..];
    }

    // Right and up of a quad that faces along f (towards the camera, or towards the light).
    const string FacingBasis = @"
    vec3 up0 = abs(f.y) > 0.99 ? vec3(0.0, 0.0, 1.0) : vec3(0.0, 1.0, 0.0);
    vec3 r = normalize(cross(up0, f));
    vec3 u = cross(f, r);
";

    // Right, up and f of a quad at center that faces the camera, d away.
    const string FacingCamera = @"
    vec3 toCam = camPos - center;
    float d = length(toCam);
    vec3 f = toCam / max(d, 1e-6);
" + FacingBasis;

    // The shadow map and one comparison with it: 1 where a point at depth ref (0 to 1) is lit.
    const string ShadowTap = @"
#ifdef HW_PCF
uniform sampler2DShadow shadowMap;
float shadowTap(vec2 uv, float ref) { return texture(shadowMap, vec3(uv, ref)); }
#else
uniform sampler2D shadowMap;
float shadowTap(vec2 uv, float ref) { return ref <= texture(shadowMap, uv).r ? 1.0 : 0.0; }
// Bilinear-weighted comparisons over the 4 x 4 texels (each texel wide) around uv: a smooth penumbra about three
// texels wide, with no stipple.
float shadowBilinear(vec2 uv, float ref, float texel)
{
    vec2 f = uv / texel - 0.5;
    vec2 i0 = floor(f);
    vec2 fr = f - i0;
    float wx[4] = float[4](1.0 - fr.x, 1.0, 1.0, fr.x);
    float wy[4] = float[4](1.0 - fr.y, 1.0, 1.0, fr.y);
    float lit = 0.0;
    for (int j = 0; j < 4; j++)
        for (int i = 0; i < 4; i++)
            lit += shadowTap((i0 + vec2(float(i) - 0.5, float(j) - 0.5)) * texel, ref) * wx[i] * wy[j];
    return lit / 9.0;
}
#endif
";

    // Shadow-map coordinates (0 to 1, depth included) of a point pushed out along its normal by a texel and a half
    // against self-shadowing.
    const string ShadowCoord = @"
uniform mat4 lightVP;
uniform float shadowTexel;
vec3 shadowCoordOf(vec3 p, vec3 n)
{
    vec4 lc = lightVP * vec4(p + n * shadowTexel * 1.5, 1.0);
    return lc.xyz * 0.5 + 0.5;
}
";

    // Splits the packed instance matrix into placement and colour.
    const string Unpack = @"
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
";

    public const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragPos;
out vec3 fragNormal;
out vec4 fragColor;
out vec2 fragUV;
out vec3 shadowCoord;
" + ShadowCoord + @"
void main()
{" + Unpack + @"
    vec4 world = m * vec4(vertexPosition, 1.0);
    mat3 r = mat3(m);
    // Inverse-transpose of rotation times scale, without inverting: divide by the squared axis lengths.
    vec3 inv = vec3(1.0 / max(dot(r[0], r[0]), 1e-12), 1.0 / max(dot(r[1], r[1]), 1e-12), 1.0 / max(dot(r[2], r[2]), 1e-12));
    fragNormal = r * (vertexNormal * inv);
    fragPos = world.xyz;
    fragColor = vertexColor * tint;
    fragUV = vertexTexCoord;
    // The light's projection is affine, so the shadow-map coordinate interpolates exactly.
    shadowCoord = shadowCoordOf(world.xyz, normalize(fragNormal));
    gl_Position = mvp * world;
}
";

    // A soft shoulder instead of a hard clip, applied to the brightest channel and scaled into all three, so that
    // bright toys and the warm table keep their hue; a little noise hides the 8-bit steps of the broad highlight. The
    // noise follows the picture's pixels (a capture's band is drawn lowered into its target by fragOrigin's rows), so
    // a picture drawn in bands is the picture drawn whole.
    const string FinishLight = @"
uniform vec2 fragOrigin;
vec3 finishLight(vec3 c)
{
    float peak = max(c.r, max(c.g, c.b));
    if (peak > 0.85) c *= (0.85 + (peak - 0.85) / (1.0 + (peak - 0.85) * 1.2)) / peak;
    return c + (fract(52.9829189 * fract(dot(gl_FragCoord.xy + fragOrigin, vec2(0.06711056, 0.00583715)))) - 0.5) / 255.0;
}
";

    // Lighting shared by meshes and impostors: hemisphere ambient, wrapped diffuse, soft shadows, a little specular.
    const string Lighting = @"
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 camPos;
uniform float smoothness;
uniform float shadowOn;
uniform float shadowTexelUv;
uniform float shadowBias;
uniform float shadowSlope;
" + ShadowTap + ShadowCoord + @"
float shadowBiasFor(float ndl)
{
    // The taps lie up to a few texels away across a surface that slopes away from the light: the bias grows with the slope.
    float slope = clamp(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 0.0, 4.0);
    return shadowBias + shadowSlope * slope;
}

float shadowTaps(vec3 c, float bias);

float shadowAt(vec3 c, vec3 n)
{
    if (shadowOn < 0.5) return 1.0;
    float ndl = max(dot(n, -lightDir), 0.0);
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    return shadowTaps(c, shadowBiasFor(ndl));
}

float shadowTaps(vec3 c, float bias)
{
#ifdef HW_PCF
    // Four filtered comparisons (each blends the results of a 2 x 2 block) spread over a 4 x 4 texel footprint:
    // a smooth penumbra about three texels wide.
    float ref = c.z - bias;
    float o = 0.75 * shadowTexelUv;
    float lit = shadowTap(c.xy + vec2(-o, -o), ref) + shadowTap(c.xy + vec2(o, -o), ref)
              + shadowTap(c.xy + vec2(-o, o), ref) + shadowTap(c.xy + vec2(o, o), ref);
    return lit * 0.25;
#else
    return shadowBilinear(c.xy, c.z - bias, shadowTexelUv);
#endif
}

// The light at a point as two parts: what reaches it in shadow, and what the light adds where it is lit.
void lightTerms(vec3 albedo, vec3 p, vec3 n, out vec3 shaded, out vec3 added)
{
    vec3 l = -lightDir;
    float ndl = dot(n, l);
    float diffuse = max((ndl + 0.2) / 1.2, 0.0);
    vec3 sky = ambientColor * 0.85;
    vec3 ground = ambientColor * vec3(0.62, 0.58, 0.55);
    vec3 ambient = mix(ground, sky, n.y * 0.5 + 0.5);
    vec3 v = normalize(camPos - p);
    vec3 h = normalize(l + v);
    float gloss = mix(8.0, 96.0, smoothness);
    float highlight = pow(max(dot(n, h), 0.0), gloss) * smoothness * 0.35 * step(0.0, ndl);
    vec3 direct = albedo * lightColor * diffuse * 0.62;
    shaded = albedo * ambient + direct * 0.22;
    // A face turned from the light is in its own shadow.
    added = ndl > 0.0 ? direct * 0.78 + lightColor * highlight : vec3(0.0);
}

" + FinishLight + @"
vec3 shadeLit(vec3 albedo, vec3 p, vec3 n, float sh)
{
    vec3 shaded, added;
    lightTerms(albedo, p, n, shaded, added);
    return finishLight(shaded + added * sh);
}

vec3 shade(vec3 albedo, vec3 p, vec3 n, vec3 sc)
{
    return shadeLit(albedo, p, n, dot(n, -lightDir) > 0.0 ? shadowAt(sc, n) : 0.0);
}
";

    public const string LitFragment = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec4 fragColor;
in vec2 fragUV;
in vec3 shadowCoord;
uniform vec4 colDiffuse;
uniform int mode;
uniform vec4 outlineColor;
uniform float outlineWidth;
out vec4 finalColor;
" + Lighting + @"
void main()
{
    vec4 base = fragColor * colDiffuse;
    if (mode == 2)
    {
        vec2 e = min(fragUV, 1.0 - fragUV);
        float d = min(e.x, e.y);
        float aa = max(fwidth(d), 1e-4);
        float band = 1.0 - smoothstep(outlineWidth - aa, outlineWidth + aa, d);
        base = mix(base, outlineColor, band);
    }
    if (mode == 1) { finalColor = base; return; }
    vec3 n = normalize(fragNormal);
    // OpenGL's front faces (counter-clockwise on screen) are our back faces.
    if (gl_FrontFacing) n = -n;
    finalColor = vec4(shade(base.rgb, fragPos, n, shadowCoord), base.a);
}
";

    // Broad surfaces: the light's two parts worked out at the corners and carried across the faces; per pixel only
    // the shadow's taps, the shoulder and the noise. Alpha 0 (edgeMark) marks the pixel for the edge smoothing to pass over.
    // The corner pass needs the fragment stage's uniforms too: gl_FragCoord stands in for nothing there.
    public const string BroadVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec4 colDiffuse;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 camPos;
uniform float smoothness;
uniform float shadowBias;
uniform float shadowSlope;
out vec3 shadedPart;
out vec3 addedPart;
out vec3 shadowCoord;
" + ShadowCoord + @"
void main()
{" + Unpack + @"
    vec4 world = m * vec4(vertexPosition, 1.0);
    mat3 r = mat3(m);
    vec3 inv = vec3(1.0 / max(dot(r[0], r[0]), 1e-12), 1.0 / max(dot(r[1], r[1]), 1e-12), 1.0 / max(dot(r[2], r[2]), 1e-12));
    vec3 n = normalize(r * (vertexNormal * inv));
    vec3 albedo = (vertexColor * tint * colDiffuse).rgb;
    vec3 l = -lightDir;
    float ndl = dot(n, l);
    float diffuse = max((ndl + 0.2) / 1.2, 0.0);
    vec3 ambient = mix(ambientColor * vec3(0.62, 0.58, 0.55), ambientColor * 0.85, n.y * 0.5 + 0.5);
    vec3 v = normalize(camPos - world.xyz);
    vec3 h = normalize(l + v);
    float gloss = mix(8.0, 96.0, smoothness);
    float highlight = pow(max(dot(n, h), 0.0), gloss) * smoothness * 0.35 * step(0.0, ndl);
    vec3 direct = albedo * lightColor * diffuse * 0.62;
    shadedPart = albedo * ambient + direct * 0.22;
    addedPart = ndl > 0.0 ? direct * 0.78 + lightColor * highlight : vec3(0.0);
    shadowCoord = shadowCoordOf(world.xyz, n);
    // The bias for the taps' spread, worked out here: the surface's slope to the light is the same all over a face.
    float s = max(ndl, 0.0);
    float slope = clamp(sqrt(max(1.0 - s * s, 0.0)) / max(s, 0.05), 0.0, 4.0);
    shadowCoord.z -= shadowBias + shadowSlope * slope;
    gl_Position = mvp * world;
}
";

    public const string BroadFragment = @"#version 330
in vec3 shadedPart;
in vec3 addedPart;
in vec3 shadowCoord;
uniform float shadowOn;
uniform float shadowTexelUv;
uniform float edgeMark;
out vec4 finalColor;
" + ShadowTap + @"
float shadowTaps(vec3 c)
{
    if (shadowOn < 0.5 || c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
#ifdef HW_PCF
    // Two filtered comparisons a texel and a half apart across the diagonal: nearly the lit look's penumbra at half
    // its fetches.
    float o = 0.75 * shadowTexelUv;
    return 0.5 * (shadowTap(c.xy + vec2(-o, o), c.z) + shadowTap(c.xy + vec2(o, -o), c.z));
#else
    return shadowBilinear(c.xy, c.z, shadowTexelUv);
#endif
}
" + FinishLight + @"
void main()
{
    finalColor = vec4(finishLight(shadedPart + addedPart * shadowTaps(shadowCoord)), edgeMark);
}
";

    // Impostors: a unit quad (corners at ±1) turned to face the camera, large enough to cover the sphere's outline.
    public const string ImpostorVertex = @"#version 330
in vec3 vertexPosition;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec3 camPos;
out vec3 fragPos;
out vec3 center;
out float radius;
out vec4 fragColor;
void main()
{" + Unpack + @"
    center = m[3].xyz;
    radius = m[0][0];
" + FacingCamera + @"
    float halfSize = d > radius * 1.001 ? radius * d / sqrt(d * d - radius * radius) : 0.0;
    vec3 p = center + (r * vertexPosition.x + u * vertexPosition.y) * halfSize;
    fragPos = p;
    fragColor = tint;
    gl_Position = mvp * vec4(p, 1.0);
}
";

    public const string ImpostorFragment = @"#version 330
#extension GL_ARB_conservative_depth : enable
#if defined(IN_FRONT) && defined(GL_ARB_conservative_depth)
layout(depth_greater) out float gl_FragDepth;
#endif
in vec3 fragPos;
in vec3 center;
in float radius;
in vec4 fragColor;
#ifdef SHADOW_PER_BALL
in float ballShadow;
#endif
uniform vec4 colDiffuse;
uniform mat4 viewProj;
uniform float coverage;
out vec4 finalColor;
" + Lighting + @"
void main()
{
    vec3 rd = normalize(fragPos - camPos);
    vec3 oc = camPos - center;
    float b = dot(oc, rd);
    float c = dot(oc, oc) - radius * radius;
    float h = b * b - c;
    // Distance of the ray from the centre, in radii: past 1 the ray misses.
    float miss = sqrt(max(c - b * b + radius * radius, 0.0)) / radius;
    float edge = max(fwidth(miss), 1e-4);
    float alpha = coverage > 0.5 ? clamp((1.0 - miss) / edge + 0.5, 0.0, 1.0) : 1.0;
    if (h < 0.0 && alpha <= 0.0) discard;
    if (coverage < 0.5 && h < 0.0) discard;
    float t = -b - sqrt(max(h, 0.0));
    vec3 hit = camPos + rd * t;
    vec3 n = normalize(hit - center);
    vec4 clip = viewProj * vec4(hit, 1.0);
    gl_FragDepth = clamp(clip.z / clip.w * 0.5 + 0.5, 0.0, 1.0);
    vec4 base = fragColor * colDiffuse;
#ifdef SHADOW_PER_BALL
    finalColor = vec4(shadeLit(base.rgb, hit, n, ballShadow), base.a * alpha);
#else
    finalColor = vec4(shade(base.rgb, hit, n, shadowCoordOf(hit, n)), base.a * alpha);
#endif
}
";

    // Impostors from a sphere buffer, a triangle each: every corner carries the centre, its corner (normal.xy) and
    // radius (normal.z).
    // The balls are a few pixels across: one shadow lookup per ball, at the point of it nearest the light, shades
    // the whole ball and spares the per-pixel lookups that would cost most of a pour frame.
    public const string ImpostorBufferVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec3 camPos;
uniform vec3 lightDir;
uniform mat4 lightVP;
uniform float shadowOn;
uniform float shadowBias;
uniform float shadowTexelUv;
out vec3 fragPos;
out vec3 center;
out float radius;
out vec4 fragColor;
out float ballShadow;
" + ShadowTap + @"
void main()
{
    ballShadow = 1.0;
    if (shadowOn > 0.5)
    {
        vec4 lc = lightVP * vec4(vertexPosition - lightDir * vertexNormal.z * 1.2, 1.0);
        vec3 c = lc.xyz * 0.5 + 0.5;
        if (c.x > 0.0 && c.x < 1.0 && c.y > 0.0 && c.y < 1.0 && c.z < 1.0) ballShadow = shadowTap(c.xy, c.z - shadowBias * 2.0);
    }
    center = vertexPosition;
    radius = vertexNormal.z;
" + FacingCamera + @"
    // The triangle lies in the plane touching the sphere's nearest point and covers its outline there: every depth
    // the fragment shader writes lies behind it, which lets the depth test reject hidden balls before they are shaded.
    float halfSize = d > radius * 1.001 ? (d - radius) * radius / sqrt(d * d - radius * radius) : 0.0;
    vec3 p = center + f * radius + (r * vertexNormal.x + u * vertexNormal.y) * halfSize;
    fragPos = p;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(p, 1.0);
}
";

    public const string ImpostorBufferDepthVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform vec3 lightDir;
out vec2 disc;
out float radius;
void main()
{
    radius = vertexNormal.z;
    vec3 f = -lightDir;
" + FacingBasis + @"
    disc = vertexNormal.xy;
    gl_Position = mvp * vec4(vertexPosition + (r * vertexNormal.x + u * vertexNormal.y) * radius, 1.0);
}
";

    public const string DepthVertex = @"#version 330
in vec3 vertexPosition;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
void main()
{" + Unpack + @"
    gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
}
";

    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
";

    // Impostors seen from the light: a disc facing it, its depth pushed to the sphere's near surface.
    public const string ImpostorDepthVertex = @"#version 330
in vec3 vertexPosition;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec3 lightDir;
out vec2 disc;
out float radius;
void main()
{" + Unpack + @"
    vec3 centre = m[3].xyz;
    radius = m[0][0];
    vec3 f = -lightDir;
" + FacingBasis + @"
    disc = vertexPosition.xy;
    gl_Position = mvp * vec4(centre + (r * vertexPosition.x + u * vertexPosition.y) * radius, 1.0);
}
";

    public const string ImpostorDepthFragment = @"#version 330
in vec2 disc;
in float radius;
uniform float depthPerUnit;
out vec4 finalColor;
void main()
{
    float d2 = dot(disc, disc);
    if (d2 > 1.0) discard;
    gl_FragDepth = gl_FragCoord.z - sqrt(1.0 - d2) * radius * depthPerUnit;
    finalColor = vec4(1.0);
}
";

    // Particles: quads turned in the screen plane; size, turn and shape from the instance matrix.
    public const string ParticleVertex = @"#version 330
in vec3 vertexPosition;
layout(location = 10) in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec3 camRight;
uniform vec3 camUp;
out vec2 corner;
out vec4 fragColor;
out float flip;
void main()
{" + Unpack + @"
    float size = m[0][0];
    float turn = m[1][0];
    float cs = cos(turn), sn = sin(turn);
    vec2 q = vertexPosition.xy;
    vec2 t = vec2(cs * q.x - sn * q.y, sn * q.x + cs * q.y) * size * 0.5;
    corner = q;
    fragColor = tint;
    // Paper catches the light as it tumbles.
    flip = 0.65 + 0.35 * abs(cos(turn * 1.7));
    gl_Position = mvp * vec4(m[3].xyz + camRight * t.x + camUp * t.y, 1.0);
}
";

    public const string ParticleFragment = @"#version 330
in vec2 corner;
in vec4 fragColor;
in float flip;
uniform int shapeKind;
out vec4 finalColor;
void main()
{
    float a = 1.0;
    vec3 rgb = fragColor.rgb;
    if (shapeKind == 0) rgb *= flip;
    else if (shapeKind == 1) a = smoothstep(1.0, 0.3, length(corner));
    else
    {
        vec2 p = abs(corner);
        float star = max(1.0 - (p.x * 6.0 + p.y), 1.0 - (p.y * 6.0 + p.x));
        float glow = smoothstep(0.9, 0.0, length(corner)) * 0.5;
        a = clamp(max(star, glow), 0.0, 1.0);
    }
    if (a <= 0.003) discard;
    finalColor = vec4(rgb, fragColor.a * a);
}
";

    // A 2D picture drawn through rlgl's batch: position, texture coordinate and colour per corner.
    public const string PictureVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
void main()
{
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // Copies a picture as it is and marks where its edges may need smoothing: in the depth buffer, nearest (0) under
    // the pixels of broad surfaces and the background (alpha 0), farthest (1) elsewhere. The smoothing then drawn
    // over it at depth 0 with a less-than test is rasterized only where the mark lets it: the software rasterizer
    // skips the blocks it rejects before they are shaded, where a branch in the shader would not spare their work.
    public const string EdgeMarkFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    ivec2 last = textureSize(texture0, 0) - 1;
    vec4 c = texelFetch(texture0, clamp(ivec2(fragTexCoord * vec2(last + 1)), ivec2(0), last), 0);
    finalColor = vec4(c.rgb, 1.0);
    gl_FragDepth = c.a < 0.5 ? 0.0 : 1.0;
}
";

    // Smooths the stair steps of a picture drawn without multisampling, except over pixels marked flat (alpha 0): finds the local edge direction from the
    // brightness of the four diagonal neighbours and blends along it, keeping the blend only where it stays within
    // the neighbourhood's brightness range, so flat areas and fine detail pass through.
    public const string EdgeSmoothFragment = @"#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main()
{
    vec2 uv = fragTexCoord;
    ivec2 last = textureSize(texture0, 0) - 1;
    ivec2 c = clamp(ivec2(uv * vec2(last + 1)), ivec2(0), last);
    vec4 centre = texelFetch(texture0, c, 0);
    vec3 m = centre.rgb;
    // A broad surface's pixel (alpha 0) is passed over: an edge against it is smoothed from the other side.
    if (centre.a < 0.5) { finalColor = vec4(m, 1.0); return; }
    float lm = luma(m);
    float nw = luma(texelFetch(texture0, clamp(c + ivec2(-1, -1), ivec2(0), last), 0).rgb);
    float ne = luma(texelFetch(texture0, clamp(c + ivec2(1, -1), ivec2(0), last), 0).rgb);
    float sw = luma(texelFetch(texture0, clamp(c + ivec2(-1, 1), ivec2(0), last), 0).rgb);
    float se = luma(texelFetch(texture0, clamp(c + ivec2(1, 1), ivec2(0), last), 0).rgb);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
    vec3 a = 0.5 * (textureLod(texture0, uv - dir / 6.0, 0.0).rgb + textureLod(texture0, uv + dir / 6.0, 0.0).rgb);
    vec3 b = a * 0.5 + 0.25 * (textureLod(texture0, uv - dir * 0.5, 0.0).rgb + textureLod(texture0, uv + dir * 0.5, 0.0).rgb);
    float lb = luma(b);
    finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
}
";
}
