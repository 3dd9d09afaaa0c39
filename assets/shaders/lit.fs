#version 330

// The colour arrives lit from the vertex shader (see lit.vs); here it fades into the haze.
in vec4 fragColor;
in vec3 fragOffset;

uniform vec3 fogColor;
// x: start distance, y: end distance, z: 1 with fog, 0 without
uniform vec3 fogParams;

out vec4 finalColor;

void main()
{
    float d = length(fragOffset);
    float f = fogParams.z * clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
    f = f * f * (3.0 - 2.0 * f);
    finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
}
