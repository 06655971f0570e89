namespace HeavyYard.Desktop.Rendering;

/// <summary>GLSL 330 sources (desktop GL 3.3 core; Mesa's llvmpipe runs them under Xvfb).</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    /// <summary>Lights besides the sun that one mesh is lit by: the nearest that reach it.</summary>
    public const int MaxLocalLights = 4;

    /// <summary>
    /// The lit vertex stage. Everything a face shares is worked out here, once a vertex instead of
    /// once a pixel: a software rasteriser runs the fragment stage on the CPU. The ambient and the
    /// sun are exact for flat faces and near enough on the smooth ones. A build without texture,
    /// highlights or lamps even tone-maps here and leaves the pixel a blend (in shadow, in sun).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 emission;       // already linear
        uniform vec4 surface;        // x unlit, y shininess, z specular amount, w metallic
        uniform vec4 surfaceFlags;   // x double-sided
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 sunDir;         // towards the sun
        uniform vec3 sunColor;       // rgb colour x intensity; black without a sun
        #ifdef TEXTURED
        uniform vec4 uvTransform;    // scale xy, offset zw
        out vec2 fragUV;
        #endif
        #ifdef PIXEL_NORMAL
        out vec3 fragNormal;
        #endif
        #ifdef EYE
        out vec3 toEye;
        #endif
        #ifdef FACETED
        flat out vec4 vFace;         // xyz the sun's light on the face, w its n.l (unclamped)
        out vec2 vFaceDots;          // n.e and l.e for the unnormalised eye vector e: linear across a flat face
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        out vec3 fragShadow;         // where the point is in the shadow map, depth already biased
        out vec3 vSun;               // pixel tone: the sun's light; vertex tone: the finished colour in full sun
        #endif
        out vec4 vColor;             // pixel tone: linear albedo; vertex tone: the finished colour (in shadow)
        #ifdef PIXEL_TONE
        out vec3 vLight;             // ambient, and the sun when nothing shades it
        #endif
        // Exposure curve rather than a filmic toe (the yards are mostly dark asphalt at dusk and must
        // not sink into black), with a soft shoulder and gamma 2 out.
        vec3 tone(vec3 c) { return sqrt(c * 2.47 / (1.0 + c * 1.045)); }
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec3 eye = viewPos - wp.xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            if (surfaceFlags.x > 0.5 && dot(n, eye) < 0.0) n = -n;
            vec4 base = colDiffuse * vertexColor;
            vec3 albedo = base.rgb * base.rgb; // gamma 2: close to sRGB and cheap
            #ifdef UNLIT
            vec3 amb = vec3(1.0);
            vec3 sun = vec3(0.0);
            #else
            vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * (1.0 - 0.6 * surface.w);
            float ndl = dot(n, sunDir);
            vec3 sun = sunColor * max(ndl, 0.0);
            #endif
            #ifdef PIXEL_TONE
            vColor = vec4(albedo, base.a);
            #ifdef SHADOWS
            vLight = amb;
            vSun = sun;
            #else
            vLight = amb + sun;
            #endif
            #else
            #ifdef SHADOWS
            vColor = vec4(tone(albedo * amb + emission), base.a);
            vSun = tone(albedo * (amb + sun) + emission);
            #else
            vColor = vec4(tone(albedo * (amb + sun) + emission), base.a);
            #endif
            #endif
            #ifdef SHADOWS
            vec4 ls = lightVP * wp;
            vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
            p.z -= max(0.0025 * (1.0 - max(ndl, 0.0)), 0.0006);
            fragShadow = p;
            #endif
            #ifdef TEXTURED
            fragUV = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            #endif
            #ifdef PIXEL_NORMAL
            fragNormal = n;
            #endif
            #ifdef EYE
            toEye = eye;
            #endif
            #ifdef FACETED
            vFace = vec4(sunColor * max(ndl, 0.0), ndl);
            vFaceDots = vec2(dot(n, eye), dot(sunDir, eye));
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The lit fragment stage: only what differs across a face (texture, shadow, highlights, lamps, fog).</summary>
    public const string LitFragment = """
        #version 330
        #define MAX_LOCAL 4
        in vec4 vColor;
        #ifdef PIXEL_TONE
        in vec3 vLight;
        #endif
        #ifdef TEXTURED
        in vec2 fragUV;
        uniform sampler2D texture0;
        #endif
        #ifdef PIXEL_NORMAL
        in vec3 fragNormal;
        #endif
        #ifdef EYE
        in vec3 toEye;
        #endif
        #ifdef FACETED
        flat in vec4 vFace;
        in vec2 vFaceDots;
        #endif
        uniform vec3 emission;       // already linear
        uniform vec4 surface;        // x unlit, y shininess, z specular amount, w metallic
        uniform vec3 viewPos;
        uniform vec3 sunDir;         // towards the sun
        uniform vec3 sunColor;
        #ifdef LOCAL_LIGHTS
        uniform int lightCount;              // the lights that reach this mesh, besides the sun
        uniform vec4 lightPos[MAX_LOCAL];    // xyz position, w type (0 directional, 1 point, 2 spot)
        uniform vec4 lightDir[MAX_LOCAL];    // xyz direction the light travels, w cos of the cone's half angle
        uniform vec4 lightColor[MAX_LOCAL];  // rgb colour x intensity, w range
        #endif
        #ifdef SHADOWS
        in vec3 fragShadow;
        in vec3 vSun;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;   // compared and filtered by the sampler: 2x2 texels a read
        #else
        uniform sampler2D shadowMap;
        #endif
        #ifndef SHADOW_COMPARE
        uniform float shadowTexel;
        #endif
        #endif
        uniform vec4 fogColor;   // rgb, a on/off
        uniform vec4 fogParams;  // mode, density, start, end
        out vec4 finalColor;

        #ifdef SHADOWS
        float shadowAt() {
            vec3 p = fragShadow;
            #ifdef SHADOW_COMPARE
            // One read: the sampler weighs the 2x2 texels round the point, a soft edge a texel wide.
            // No test for points off the map: its rim of texels is never drawn on, so a read clamped
            // to the edge finds nothing there, and the depth compared is clamped to the far plane.
            return texture(shadowMap, p);
            #else
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++) {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    lit += (p.z > d) ? 0.0 : 1.0;
                }
            return lit / 9.0;
            #endif
        }
        #endif

        void main() {
            // No discard: an opaque pass without it keeps the rasteriser's early depth test.
            #ifdef SHADOWS
            float shade = shadowAt();
            #endif
            #ifdef EYE
            float eyeDist2 = max(dot(toEye, toEye), 1e-8);
            float invEyeDist = inversesqrt(eyeDist2);
            float eyeDist = eyeDist2 * invEyeDist;
            #endif
            #ifdef PIXEL_TONE
            vec3 albedo = vColor.rgb;
            float alpha = vColor.a;
            #ifdef TEXTURED
            vec4 tex = texture(texture0, fragUV);
            albedo *= tex.rgb * tex.rgb;
            alpha *= tex.a;
            #endif
            vec3 light = vLight;
            #ifdef SHADOWS
            light += vSun * shade;
            #endif
            #ifdef PIXEL_NORMAL
            vec3 n = normalize(fragNormal);
            vec3 v = toEye * invEyeDist;
            #endif
            #ifdef SPECULAR
            float shininess = surface.y;
            vec3 specular = vec3(0.0);
            #ifdef FACETED
            // n.h with h = normalize(l + v): (n.l + n.v) / |l + v|, and |l + v|^2 = 2 + 2 l.v for unit l and v.
            float nh = max((vFace.w + vFaceDots.x * invEyeDist) * inversesqrt(max(2.0 + 2.0 * vFaceDots.y * invEyeDist, 1e-8)), 0.0);
            // Schlick's cheap stand-in for pow(n.h, shininess).
            specular += vFace.rgb * (nh / (shininess - shininess * nh + nh));
            #else
            float sunNdl = max(dot(n, sunDir), 0.0);
            // Schlick's cheap stand-in for pow(n.h, shininess).
            float nh = max(dot(n, normalize(sunDir + v)), 0.0);
            specular += sunColor * (nh / (shininess - shininess * nh + nh)) * sunNdl;
            #endif
            #ifdef SHADOWS
            specular *= shade;
            #endif
            #endif
            #ifdef LOCAL_LIGHTS
            vec3 fragPos = viewPos - toEye;
            for (int i = 0; i < lightCount; i++) {
                vec3 l; float atten = 1.0;
                if (lightPos[i].w < 0.5) {
                    l = -lightDir[i].xyz;
                } else {
                    vec3 d = lightPos[i].xyz - fragPos;
                    float dist2 = dot(d, d);
                    float r = lightColor[i].w;
                    if (dist2 >= r * r) continue; // out of reach: most of the ground for most lamps
                    float dist = sqrt(dist2);
                    l = d / max(dist, 1e-4);
                    float k = 1.0 - dist / r;
                    atten = k * k;
                    if (lightPos[i].w > 1.5) {
                        float c = dot(-l, lightDir[i].xyz);
                        float outer = lightDir[i].w;
                        float inner = mix(outer, 1.0, 0.25);
                        atten *= smoothstep(outer, inner, c);
                    }
                }
                float diff = dot(n, l);
                if (diff <= 0.0 || atten <= 0.0) continue;
                vec3 lc = lightColor[i].rgb * atten;
                light += lc * diff;
                #ifdef SPECULAR
                float lh = max(dot(n, normalize(l + v)), 0.0);
                specular += lc * (lh / (shininess - shininess * lh + lh)) * diff;
                #endif
            }
            #endif
            vec3 c = albedo * light + emission;
            #ifdef SPECULAR
            c += specular * (surface.z * mix(vec3(1.0), albedo, surface.w));
            #endif
            vec3 color = sqrt(c * 2.47 / (1.0 + c * 1.045));
            #else
            vec3 color = vColor.rgb;
            float alpha = vColor.a;
            #ifdef SHADOWS
            color = mix(color, vSun, shade);
            #endif
            #endif
            #ifdef FOG_LINEAR
            color = mix(color, fogColor.rgb, clamp((eyeDist - fogParams.z) / max(fogParams.w - fogParams.z, 1e-3), 0.0, 1.0));
            #endif
            #ifdef FOG_CURVE
            float e = fogParams.y * eyeDist;
            color = mix(color, fogColor.rgb, 1.0 - exp(-(fogParams.x > 1.5 ? e * e : e)));
            #endif
            finalColor = vec4(color, alpha);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The sky, drawn as a grid over the screen: the gradient, the exposure and the horizon's fog are
    /// worked out at the grid's corners (the view ray is linear across the screen, so it
    /// interpolates exactly). The sun's glow and the clouds are builds of their own, drawn only on
    /// the cells where they show.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBottom;
        uniform float exposure;
        uniform vec4 fogColor;
        #if defined(SUN) || defined(CLOUDS)
        out vec3 dir;      // the view ray, not normalised
        out vec3 vGrad;    // the gradient alone
        out vec4 vFog;     // rgb the fog's share of colour, a what is left of the sky's (with exposure)
        #else
        out vec3 vSky;     // the finished colour
        #endif
        void main() {
            vec4 far = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vec3 ray = far.xyz / far.w;
            float y = normalize(ray).y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55))
                              : mix(skyHorizon, skyBottom, pow(clamp(-y * 3.0, 0.0, 1.0), 0.7));
            float k = fogColor.a > 0.5 ? clamp(1.0 - abs(y) * 6.0, 0.0, 1.0) * 0.85 : 0.0;
            #if defined(SUN) || defined(CLOUDS)
            dir = ray;
            vGrad = c;
            vFog = vec4(fogColor.rgb * k, exposure * (1.0 - k));
            #else
            vSky = c * exposure * (1.0 - k) + fogColor.rgb * k;
            #endif
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        #if defined(SUN) || defined(CLOUDS)
        in vec3 dir;
        in vec3 vGrad;
        in vec4 vFog;
        #else
        in vec3 vSky;
        #endif
        uniform vec3 skyHorizon;
        uniform vec3 sunDir;     // towards the sun, normalised
        uniform vec4 sunColor;   // rgb, a = cos of the disc's half angle
        uniform float cloudTime;
        uniform sampler2D texture0; // smooth value noise, 64 cells to a tile
        out vec4 finalColor;
        float noise(vec2 p) { return texture(texture0, p * (1.0 / 64.0)).r; }
        void main() {
            #if defined(SUN) || defined(CLOUDS)
            vec3 d = normalize(dir);
            vec3 c = vGrad;
            #ifdef SUN
            float s = dot(d, sunDir);
            float disc = smoothstep(sunColor.a, mix(sunColor.a, 1.0, 0.35), s);
            // s^8 and s^64 by squaring: pow is a log and an exp a pixel on a software rasteriser.
            float s2 = max(s, 0.0); s2 *= s2; float s8 = s2 * s2; s8 *= s8;
            float s64 = s8 * s8; s64 *= s64; s64 *= s64;
            c += sunColor.rgb * (disc + s64 * 0.45 + s8 * 0.12);
            #endif
            #ifdef CLOUDS
            // A thin drifting cloud layer, lit like the horizon, fading out towards it.
            float y = d.y;
            // Clamped: below the horizon there is no cover to show, and no ray to divide by.
            vec2 uv = d.xz / max(y + 0.12, 0.13) * 1.2 + vec2(cloudTime * 0.004, cloudTime * 0.0015);
            float n = noise(uv) * 0.62 + noise(uv * 2.7 + 3.1) * 0.38;
            float cover = smoothstep(0.5, 0.78, n) * smoothstep(0.01, 0.18, y);
            vec3 cloud = mix(skyHorizon, vec3(1.0), 0.55) * (0.85 + 0.25 * n);
            c = mix(c, cloud, cover * 0.75);
            #endif
            finalColor = vec4(c * vFog.a + vFog.rgb, 1.0);
            #else
            finalColor = vec4(vSky, 1.0);
            #endif
        }
        """;
}
