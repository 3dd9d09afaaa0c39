#version 330

// Instanced, lit meshes. Per vertex: position, normal, colour; per instance: the model matrix, a
// colour, the emission (params.x) and one over the squared scale of each axis (params.yzw). Explicit locations keep clear of raylib's own attribute slots.
//
// Lighting is worked out per vertex: the low-poly shapes have a normal per face, so this looks the
// same as lighting per pixel, and the software rasteriser that draws under a virtual display pays per
// interpolated value on every triangle. Fog stays per pixel (from the offset to the camera, which
// interpolates exactly), since one huge triangle of water spans near and far.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 8) in mat4 instanceModel;
layout(location = 12) in vec4 instanceColor;
layout(location = 13) in vec4 instanceParams;

uniform mat4 viewProjection;
// Direction the sunlight travels (world space, unit length).
uniform vec3 lightDirection;
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 skyColor;
uniform vec3 cameraPosition;

out vec4 fragColor;
out vec3 fragOffset;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    // The model matrix is rotation times per-axis scale, so scaling the normal by one over the
    // squared scale before the matrix gives the inverse transpose without inverting anything.
    vec3 n = normalize(mat3(instanceModel) * (vertexNormal * instanceParams.yzw));
    vec4 base = vertexColor * instanceColor;

    float sun = max(dot(n, -lightDirection), 0.0);
    // Sky light from above, a little bounce from below: faces turned away from the sun still read.
    vec3 ambient = ambientColor * (0.875 + 0.125 * n.y) + skyColor * (0.06 + 0.06 * n.y);
    vec3 lit = base.rgb * (ambient + lightColor * sun);
    // A soft rim towards the silhouette keeps shapes crisp against the haze.
    vec3 toCamera = cameraPosition - world.xyz;
    float facing = 1.0 - max(dot(n, toCamera) * inversesqrt(max(dot(toCamera, toCamera), 1e-8)), 0.0);
    lit += (facing * facing * facing * 0.1) * lightColor;
    fragColor = vec4(mix(lit, base.rgb, clamp(instanceParams.x, 0.0, 1.0)), base.a);
    fragOffset = world.xyz - cameraPosition;
    gl_Position = viewProjection * world;
}
