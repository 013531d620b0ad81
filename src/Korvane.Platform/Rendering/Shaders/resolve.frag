#version 330
// Each window pixel is the mean of its samples in the scene's multisampled texture, as a framebuffer blit resolves.
uniform sampler2DMS samples;
uniform int count;
out vec4 finalColor;
void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    vec4 c = vec4(0.0);
    for (int i = 0; i < count; i++) c += texelFetch(samples, p, i);
    finalColor = c / float(count);
}
