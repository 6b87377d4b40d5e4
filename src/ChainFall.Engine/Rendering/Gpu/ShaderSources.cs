namespace ChainFall.Engine.Rendering.Gpu;

/// <summary>GLSL 3.30 sources of the built-in shaders.</summary>
internal static class ShaderSources
{
    // Opaque and lit batches are drawn instanced. Each instance matrix carries its renderer's colour in
    // the row that is always (0, 0, 0, 1) for a placement: red, green and blue as 0..255 whole numbers
    // plus the emission channel as the fraction, alpha in the last slot.
    // The instance matrix has its own attribute slots (8 to 11), clear of the ones Raylib binds meshes to.
    private const string InstanceUnpack = @"
layout(location = 8) in mat4 instanceTransform;
mat4 placement;
vec4 instanceColor;
vec3 instanceEmission;
float instanceReceive;
void unpackInstance() {
    placement = instanceTransform;
    vec4 spare = vec4(placement[0][3], placement[1][3], placement[2][3], placement[3][3]);
    placement[0][3] = 0.0; placement[1][3] = 0.0; placement[2][3] = 0.0; placement[3][3] = 1.0;
    vec3 whole = floor(spare.xyz);
    // Alpha above 1.5 marks a renderer that does not receive shadows.
    instanceReceive = spare.w < 1.5 ? 1.0 : 0.0;
    instanceColor = vec4(whole / 255.0, spare.w - (1.0 - instanceReceive) * 2.0);
    instanceEmission = (spare.xyz - whole) / 0.998;
}
";

    public const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
" + InstanceUnpack + @"
uniform mat4 mvp;
uniform mat4 lightVP;
uniform vec3 viewPosition;
out vec3 fragView;
out vec3 fragNormal;
out vec2 fragTexCoord;
// An instance's colour, emission and shadow flag are the same at its every vertex: nothing to interpolate.
flat out vec4 fragColor;
flat out vec3 fragEmission;
out vec3 fragShadowCoord;
flat out float fragReceive;
void main() {
    unpackInstance();
    fragReceive = instanceReceive;
    vec4 world = placement * vec4(vertexPosition, 1.0);
    fragView = viewPosition - world.xyz;
    // Placements are rotation times scale, so dividing by each axis's squared scale gives the
    // inverse-transpose without inverting a matrix per vertex.
    mat3 basis = mat3(placement);
    vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
    fragNormal = normalize(basis * (vertexNormal / scale2));
    fragTexCoord = vertexTexCoord;
    fragColor = instanceColor;
    fragEmission = instanceEmission;
    // The sun's projection is orthographic: its map coordinates are linear across a triangle.
    fragShadowCoord = (lightVP * world).xyz * 0.5 + 0.5;
    gl_Position = mvp * world;
}
";

    /// <summary>
    /// The lit fragment shader; <paramref name="compareInSampler"/> reads the shadow map through a comparing
    /// sampler (one fetch gives the filtered test of four texels), else four taps compare by hand.
    /// </summary>
    public static string LitFragment(bool compareInSampler) => LitFragmentInputs
        + (compareInSampler ? "uniform sampler2DShadow shadowMap;" : "uniform sampler2D shadowMap;")
        + SunVisibilityStart + (compareInSampler ? SunVisibilityCompared : SunVisibilityFourTaps) + LitFragmentMain;

    private const string LitFragmentInputs = @"#version 330
in vec3 fragView;
in vec3 fragNormal;
in vec2 fragTexCoord;
flat in vec4 fragColor;
flat in vec3 fragEmission;
in vec3 fragShadowCoord;
flat in float fragReceive;
uniform sampler2D texture0;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
// The material's gloss folded on the CPU: the highlight's power and scale, and the environment's rim colour.
uniform float specularPower;
uniform float specularScale;
uniform vec3 rimColor;
uniform float shadowStrength;
uniform float shadowTexel;
uniform float shadowBias;
uniform int shadowsOn;
uniform int unlit;
out vec4 finalColor;
";

    // The sun's share that reaches a fragment: 1 outside the map and for renderers that receive no shadow.
    private const string SunVisibilityStart = @"
float sunVisibility(float ndl) {
    if (shadowsOn == 0 || fragReceive < 0.5) return 1.0;
    vec3 p = fragShadowCoord;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = shadowBias * (2.6 - 2.0 * ndl);
";

    private const string SunVisibilityFourTaps = @"
    float lit = 0.0;
    // Four rotated taps a texel and a half apart soften the edge at a quarter of the cost of a 4 x 4 filter.
    vec2 a = vec2(0.6, 1.5) * shadowTexel, b = vec2(1.5, -0.6) * shadowTexel;
    lit += (p.z - bias > texture(shadowMap, p.xy + a).r) ? 0.0 : 1.0;
    lit += (p.z - bias > texture(shadowMap, p.xy - a).r) ? 0.0 : 1.0;
    lit += (p.z - bias > texture(shadowMap, p.xy + b).r) ? 0.0 : 1.0;
    lit += (p.z - bias > texture(shadowMap, p.xy - b).r) ? 0.0 : 1.0;
    return mix(1.0 - shadowStrength, 1.0, lit * 0.25);
}
";

    // The sampler compares and weighs the four texels around the point itself.
    private const string SunVisibilityCompared = @"
    return mix(1.0 - shadowStrength, 1.0, texture(shadowMap, vec3(p.xy, p.z - bias)));
}
";

    private const string LitFragmentMain = @"
void main() {
    vec4 base = texture(texture0, fragTexCoord) * fragColor;
    if (unlit != 0) { finalColor = vec4(base.rgb + fragEmission, base.a); return; }
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 l = -sunDirection;
    float ndl = max(dot(n, l), 0.0);
    float visible = sunVisibility(ndl);
    vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    vec3 color = base.rgb * (ambient + sunColor * ndl * visible) + fragEmission;
    // A matte material has no highlight and no rim: its fragments stop here.
    if (specularScale > 0.0) {
        vec3 v = normalize(fragView);
        vec3 h = normalize(l + v);
        float highlight = pow(max(dot(n, h), 0.0), specularPower) * specularScale;
        float rim = 1.0 - max(dot(n, v), 0.0);
        rim *= rim;
        color += sunColor * highlight * min(visible, ndl * 4.0) + rimColor * (rim * rim);
    }
    // Gentle roll-off keeps highlights from clipping to flat white.
    color = color / (1.0 + max(color - 0.8, 0.0) * 0.8);
    finalColor = vec4(color, base.a);
}
";

    public const string DepthVertex = @"#version 330
in vec3 vertexPosition;
" + InstanceUnpack + @"
uniform mat4 mvp;
void main() {
    unpackInstance();
    gl_Position = mvp * placement * vec4(vertexPosition, 1.0);
}
";

    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }
";

    // What Raylib feeds its textured quads and sprites, and what their fragment shaders read.
    private const string QuadVertexInputs = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;";

    // Sky: two pictures cross-faded by _Fade, drawn behind everything as a screen-filling quad. It is
    // drawn after the solid things, on the far plane, so the depth test leaves out every pixel they cover.
    public const string SkyVertex = QuadVertexInputs + @"
void main() {
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    vec4 p = mvp * vec4(vertexPosition, 1.0);
    gl_Position = vec4(p.xy, 0.999999 * p.w, p.w);
}
";

    public const string SkyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D secondTexture;
uniform float fade;
uniform vec4 mainRect;
uniform vec4 secondRect;
out vec4 finalColor;
void main() {
    vec2 uv = fragTexCoord;
    float f = clamp(fade, 0.0, 1.0);
    // Outside a cross-fade only one picture shows: it is the only one read.
    vec3 sky;
    if (f <= 0.0) sky = texture(texture0, mainRect.xy + uv * mainRect.zw).rgb;
    else if (f >= 1.0) sky = texture(secondTexture, secondRect.xy + uv * secondRect.zw).rgb;
    else sky = mix(texture(texture0, mainRect.xy + uv * mainRect.zw).rgb, texture(secondTexture, secondRect.xy + uv * secondRect.zw).rgb, f);
    finalColor = vec4(sky, 1.0) * fragColor;
}
";

    // Sprites that a sprite mask clips: the mask's alpha at the fragment's place decides.
    public const string MaskedSpriteVertex = QuadVertexInputs + @"
out vec3 fragWorld;
void main() {
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragWorld = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    public const string MaskedSpriteFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragWorld;
uniform sampler2D texture0;
uniform sampler2D maskTexture;
uniform mat4 worldToMask;
uniform float maskCutoff;
uniform int inside;
out vec4 finalColor;
void main() {
    vec4 m = worldToMask * vec4(fragWorld, 1.0);
    vec2 uv = m.xy;
    float a = (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0) ? 0.0 : texture(maskTexture, vec2(uv.x, 1.0 - uv.y)).a;
    bool covered = a > maskCutoff;
    if (covered != (inside != 0)) discard;
    finalColor = texture(texture0, fragTexCoord) * fragColor;
}
";

    // Edge smoothing of the scene picture: where the brightness of the four diagonal neighbours shows an
    // edge, the pixel is blended with samples taken along the edge (no smoothing across it), and the
    // wider blend is used only while it stays within the neighbourhood's range, so texture detail and
    // flat areas stay sharp.
    public const string SmoothFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
const vec3 luma = vec3(0.299, 0.587, 0.114);
void main() {
    vec2 uv = fragTexCoord;
    // The picture is the screen's size, so each pixel and its neighbours are whole texels: read them unfiltered.
    ivec2 last = textureSize(texture0, 0) - 1;
    ivec2 at = ivec2(uv * vec2(last + 1));
    ivec2 lo = max(at - 1, ivec2(0)), hi = min(at + 1, last);
    vec3 m = texelFetch(texture0, at, 0).rgb;
    float lNW = dot(texelFetch(texture0, lo, 0).rgb, luma);
    float lNE = dot(texelFetch(texture0, ivec2(hi.x, lo.y), 0).rgb, luma);
    float lSW = dot(texelFetch(texture0, ivec2(lo.x, hi.y), 0).rgb, luma);
    float lSE = dot(texelFetch(texture0, hi, 0).rgb, luma);
    float lM = dot(m, luma);
    float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
    float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
    // Where the neighbourhood is flat there is no edge to smooth: the sky, the table's boards, a domino's face.
    if (lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(m, 1.0); return; }
    vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
    float reduce = max((lNW + lNE + lSW + lSE) * (0.25 / 8.0), 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
    vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lB = dot(b, luma);
    finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0);
}
";

    // Separable blur over a screen picture: nine taps along one direction.
    public const string BlurFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 direction;
out vec4 finalColor;
void main() {
    float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
    vec3 sum = texture(texture0, fragTexCoord).rgb * w[0];
    for (int i = 1; i < 5; i++) {
        sum += texture(texture0, fragTexCoord + direction * float(i)).rgb * w[i];
        sum += texture(texture0, fragTexCoord - direction * float(i)).rgb * w[i];
    }
    finalColor = vec4(sum, 1.0) * fragColor;
}
";
}
