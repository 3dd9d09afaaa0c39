#version 330

// The sky behind everything: a gradient by the height of the view ray, from the horizon haze up to
// the zenith colour, with a warm glow round the sun.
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

out vec4 finalColor;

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
    finalColor = vec4(color, 1.0);
}
