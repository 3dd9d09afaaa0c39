#version 330

// The quad arrives in clip space already. Depth 1 (z = w) puts it on the far plane: with the
// less-or-equal depth test it fills only pixels no mesh has covered.
in vec3 vertexPosition;

void main()
{
    gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
}
