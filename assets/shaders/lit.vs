#version 330

// Instanced, lit meshes. Per vertex: position, normal, colour; per instance: the model matrix, a
// colour and (x) the emission. Explicit locations keep clear of raylib's own attribute slots.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 3) in vec4 vertexColor;
layout(location = 8) in mat4 instanceModel;
layout(location = 12) in vec4 instanceColor;
layout(location = 13) in vec4 instanceParams;

uniform mat4 viewProjection;

out vec3 fragWorld;
out vec3 fragNormal;
out vec4 fragColor;
out float fragEmission;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    // The model matrix is rotation times per-axis scale, so dividing by the squared column lengths
    // gives the inverse transpose without inverting per vertex.
    mat3 m = mat3(instanceModel);
    vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
    fragNormal = m * (vertexNormal / s2);
    fragWorld = world.xyz;
    fragColor = vertexColor * instanceColor;
    fragEmission = instanceParams.x;
    gl_Position = viewProjection * world;
}
