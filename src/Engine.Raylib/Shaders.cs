namespace Engine.Raylib;

/// <summary>GLSL sources of the renderer. raylib binds the vertex attributes and the mvp/matModel/matNormal/colDiffuse/texture0 uniforms by these names.</summary>
internal static class Shaders
{
    public const string LitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPos;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;
void main() {
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}";

    // Directional light with a hemisphere ambient (faces pointing up get a little more sky light),
    // an optional shadow map (3 x 3 samples, offset along the normal against acne), emission added
    // after lighting, then linear distance fog.
    public const string LitFragment = @"#version 330
in vec3 fragPos;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D shadowMap;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform vec2 fogRange;
uniform int shadowsOn;
uniform mat4 lightVP;
uniform float shadowTexel;
out vec4 finalColor;
void main() {
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    vec3 n = normalize(fragNormal);
    float ndl = dot(n, -lightDir);
    float diff = max(ndl, 0.0);
    if (shadowsOn != 0 && diff > 0.0) {
        vec4 lp = lightVP * vec4(fragPos + n * 0.04, 1.0);
        vec3 pc = lp.xyz / lp.w * 0.5 + 0.5;
        if (pc.z < 1.0 && pc.x > 0.0 && pc.x < 1.0 && pc.y > 0.0 && pc.y < 1.0) {
            float bias = max(0.004 * (1.0 - ndl), 0.0008);
            float shade = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    shade += (pc.z - bias > texture(shadowMap, pc.xy + vec2(x, y) * shadowTexel).r) ? 1.0 : 0.0;
            diff *= 1.0 - shade / 9.0;
        }
    }
    vec3 sky = ambient * (0.85 + 0.15 * n.y);
    vec3 lit = base.rgb * (sky + lightColor * diff) + emission;
    float f = clamp((length(viewPos - fragPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
    finalColor = vec4(mix(lit, fogColor, f), base.a);
}";

    public const string DepthVertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }";

    public const string DepthFragment = @"#version 330
out vec4 finalColor;
void main() { finalColor = vec4(1.0); }";

    // Outline shell: the mesh pushed out along smoothed normals by a constant number of pixels.
    public const string OutlineVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform vec2 outlinePixels;
void main() {
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    vec4 clipNormal = mvp * vec4(vertexNormal, 0.0);
    vec2 dir = clipNormal.xy;
    float len = length(dir);
    if (len > 1e-6) clip.xy += dir / len * outlinePixels * clip.w;
    gl_Position = clip;
}";

    public const string OutlineFragment = @"#version 330
uniform vec4 colDiffuse;
out vec4 finalColor;
void main() { finalColor = colDiffuse; }";

    // Radial fill of a UI image: pixels past the swept angle are dropped. uvRect maps the sprite's
    // part of its texture to 0..1; texture v grows downwards.
    public const string RadialFillFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float fill;
uniform float startAngle;
uniform float turn;
uniform vec4 uvRect;
out vec4 finalColor;
void main() {
    vec2 local = (fragTexCoord - uvRect.xy) / (uvRect.zw - uvRect.xy);
    vec2 d = local - vec2(0.5);
    float a = atan(d.x, -d.y);
    a = mod(turn * (a - startAngle) + 12.5663706, 6.2831853);
    if (a > fill * 6.2831853) discard;
    finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
}";

    // Edge smoothing over the finished 3D picture. Where the four diagonal neighbours show no
    // contrast the pixel is kept (most of the sky and ground, which keeps it cheap); elsewhere it
    // blends along the edge, the direction taken from the luma differences across it, and falls
    // back to a shorter blend if the longer one strays outside the neighbourhood's luma range.
    public const string SmoothFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;
float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
void main() {
    vec2 uv = fragTexCoord;
    // The picture is copied pixel for pixel: whole-pixel reads for the neighbourhood are exact,
    // and far cheaper than filtered ones on a software rasteriser.
    ivec2 size = textureSize(texture0, 0);
    ivec2 p = ivec2(uv * vec2(size));
    ivec2 top = size - 1;
    vec3 m = texelFetch(texture0, p, 0).rgb;
    float nw = luma(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), top), 0).rgb);
    float ne = luma(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), top), 0).rgb);
    float sw = luma(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), top), 0).rgb);
    float se = luma(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), top), 0).rgb);
    float lm = luma(m);
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.03, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
    vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.03125, 0.0078125);
    dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), vec2(-8.0), vec2(8.0)) * texel;
    vec3 near = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
    vec3 far = near * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lf = luma(far);
    // Opaque whatever the scene left in alpha: blended meshes and particles leave less than 1 there.
    finalColor = vec4((lf < lo || lf > hi) ? near : far, 1.0);
}";
}
