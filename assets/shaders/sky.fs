#version 330

// The sky behind everything: a gradient by the height of the view ray, from the horizon haze up to
// the zenith colour, with a warm glow round the sun, and two ranges of mountains or cliffs standing
// on the horizon (far and pale, near and darker), as far away as the sky itself.
uniform vec2 resolution;
uniform vec3 cameraForward;
// camera right and up, scaled by the tangents of the half fields of view
uniform vec3 cameraRight;
uniform vec3 cameraUp;
uniform vec3 skyColor;
uniform vec3 horizonColor;
uniform vec3 groundColor;
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 silhouetteFar;
uniform vec3 silhouetteNear;
// x: height of the highest peaks (sine of their angle above the horizon; 0 draws none)
uniform vec3 silhouetteParams;
uniform vec3 cloudColor;
// x: cloud cover 0..1, y: stars 0..1, z: 1 when the light is a moon, w: seconds
uniform vec4 skyParams;

out vec4 finalColor;

// The skyline of a range by the ray's bearing: a few sines of whole periods round the circle, so it
// closes on itself; 0.2..1 of the peak height.
float ridge(float a, float phase, float peaks)
{
    float r = 0.55 + 0.22 * sin(3.0 * a + phase) + 0.14 * sin(peaks * a + 2.0 * phase)
        + 0.07 * sin(2.0 * peaks * a + 0.7 + phase) + 0.04 * sin(5.0 * peaks * a + 1.3);
    return clamp(r, 0.2, 1.0);
}

float hash(vec2 p)
{
    p = fract(p * vec2(0.1031, 0.1030));
    p += dot(p, p.yx + 33.33);
    return fract((p.x + p.y) * p.x);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

// Clouds on a plane high above, seen through the ray: they shrink and crowd towards the horizon as real ones do.
// Three octaves are enough for soft low-poly puffs and keep the sky cheap on a software rasteriser.
float clouds(vec3 dir, float cover, float t)
{
    vec2 uv = dir.xz / (dir.y + 0.06) * 1.6 + vec2(t * 0.004, t * 0.0015);
    float n = noise(uv) * 0.55 + noise(uv * 2.1 + 3.7) * 0.3 + noise(uv * 4.3 + 9.1) * 0.15;
    float edge = 1.0 - cover;
    return smoothstep(edge, edge + 0.12, n);
}

void main()
{
    vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
    vec3 dir = normalize(cameraForward + ndc.x * cameraRight + ndc.y * cameraUp);
    float h = dir.y;
    vec3 color;
    if (h >= 0.0) color = mix(horizonColor, skyColor, pow(clamp(h * 2.4, 0.0, 1.0), 0.6));
    else color = mix(horizonColor, groundColor, clamp(-h * 3.0, 0.0, 1.0));
    float sun = max(dot(dir, -lightDirection), 0.0);
    // Powers by squaring: this runs for every pixel of sky.
    float s2 = sun * sun, s4 = s2 * s2, s12 = s4 * s4 * s4;
    float t = skyParams.w;
    if (h > 0.0 && skyParams.y > 0.0)
    {
        // Stars: one at most per cell of bearing and height, a few in a hundred cells lit, twinkling slowly;
        // they come out above the haze.
        vec2 cell = vec2(atan(dir.x, dir.z) * 190.0, h * 300.0);
        vec2 id = floor(cell);
        float lit = step(0.965, hash(id));
        vec2 at = fract(cell) - 0.5 - (vec2(hash(id + 7.1), hash(id + 3.3)) - 0.5) * 0.5;
        float point = smoothstep(0.2, 0.0, length(at));
        float twinkle = 0.7 + 0.3 * sin(t * (1.0 + 2.0 * hash(id + 1.9)) + hash(id) * 40.0);
        color += vec3(0.95, 0.95, 1.0) * (lit * point * twinkle * skyParams.y * smoothstep(0.02, 0.12, h));
    }
    if (skyParams.z > 0.5)
    {
        // A moon: a sharp pale disc with a faint halo, no glare.
        float s64 = s12 * s12 * s12 * s12 * s12 * s4;
        color = mix(color, vec3(0.97, 0.96, 0.90), smoothstep(0.99955, 0.9998, sun));
        color += lightColor * s64 * 0.08;
    }
    else color += lightColor * (smoothstep(0.9986, 0.9993, sun) * 0.8 + s12 * 0.18);
    if (h > -0.01 && skyParams.x > 0.0)
    {
        float c = clouds(dir, skyParams.x, t) * smoothstep(-0.01, 0.05, h) * (1.0 - smoothstep(0.35, 0.6, h));
        // Lit on top towards the light, a shade of the sky beneath; far ones melt into the haze.
        vec3 shade = mix(cloudColor, skyColor, 0.35);
        vec3 puff = mix(shade, cloudColor + lightColor * s4 * 0.25, 0.6 + 0.4 * c);
        color = mix(color, mix(horizonColor, puff, smoothstep(0.0, 0.18, h)), c * 0.9);
    }

    float height = silhouetteParams.x;
    if (height > 0.0 && h > -0.02 && h < height)
    {
        float a = atan(dir.x, dir.z);
        // A pixel's worth of height, so the skylines stay crisp without stair steps.
        float px = 1.5 / resolution.y;
        float far = height * ridge(a, 0.3, 11.0);
        float near = height * 0.62 * ridge(a, 2.1, 17.0);
        // The foot of each range fades into the haze, as the air between thickens towards the horizon.
        float foot = clamp(h / max(height, 1e-3), 0.0, 1.0);
        vec3 farColor = mix(horizonColor, silhouetteFar, 0.35 + 0.65 * foot);
        vec3 nearColor = mix(horizonColor, silhouetteNear, 0.5 + 0.5 * foot);
        color = mix(color, farColor, 1.0 - smoothstep(far - px, far + px, h));
        color = mix(color, nearColor, 1.0 - smoothstep(near - px, near + px, h));
    }
    finalColor = vec4(color, 1.0);
}
