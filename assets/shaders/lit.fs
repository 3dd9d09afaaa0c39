#version 330

in vec3 fragWorld;
in vec3 fragNormal;
in vec4 fragColor;
in float fragEmission;

// Direction the sunlight travels (world space, unit length).
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 skyColor;
uniform vec3 cameraPosition;
uniform vec3 fogColor;
// x: start distance, y: end distance, z: 1 with fog, 0 without
uniform vec3 fogParams;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float sun = max(dot(n, -lightDirection), 0.0);
    // Sky light from above, a little bounce from below: faces turned away from the sun still read.
    float hemi = 0.5 + 0.5 * n.y;
    vec3 ambient = ambientColor * mix(0.7, 1.0, hemi) + skyColor * 0.12 * hemi;
    vec3 lit = fragColor.rgb * (ambient + lightColor * sun);
    // A soft rim towards the camera's silhouette keeps shapes crisp against the haze.
    vec3 toCamera = normalize(cameraPosition - fragWorld);
    float rim = pow(1.0 - max(dot(n, toCamera), 0.0), 3.0) * 0.12;
    lit += rim * lightColor;
    vec3 color = mix(lit, fragColor.rgb, clamp(fragEmission, 0.0, 1.0));

    float d = distance(fragWorld, cameraPosition);
    float f = fogParams.z * clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 1e-3), 0.0, 1.0);
    f = f * f * (3.0 - 2.0 * f);
    finalColor = vec4(mix(color, fogColor, f), fragColor.a);
}
