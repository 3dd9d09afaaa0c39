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

out vec4 finalColor;

// The skyline of a range by the ray's bearing: a few sines of whole periods round the circle, so it
// closes on itself; 0.2..1 of the peak height.
float ridge(float a, float phase, float peaks)
{
    float r = 0.55 + 0.22 * sin(3.0 * a + phase) + 0.14 * sin(peaks * a + 2.0 * phase)
        + 0.07 * sin(2.0 * peaks * a + 0.7 + phase) + 0.04 * sin(5.0 * peaks * a + 1.3);
    return clamp(r, 0.2, 1.0);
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
    color += lightColor * (smoothstep(0.9986, 0.9993, sun) * 0.8 + s12 * 0.18);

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
