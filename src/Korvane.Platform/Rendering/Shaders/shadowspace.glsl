// World to each shadow map's [0, 1] space; a point is first pushed out along its normal by a few of that map's texels,
// against acne.
uniform mat4 lightVP;      // the batches' large map
uniform mat4 lightVPNear;  // the small map of what moves
uniform vec2 shadowOffset;
vec3 InMap(mat4 toMap, vec3 p, vec3 push) { return (toMap * vec4(p + push, 1.0)).xyz; }
