#version 330

// The play camera's fog: the frame is pulled towards a pale morning haze where the mask is
// bright (the screen's edges, top and bottom), by the mask's value times _Lerp.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform float _Lerp;

out vec4 finalColor;

const vec3 fogColor = vec3(0.93, 0.96, 1.0);

void main()
{
    vec4 frame = texture(_MainTex, fragTexCoord);
    float mask = texture(_MaskTex, fragTexCoord).r;
    finalColor = vec4(mix(frame.rgb, fogColor, clamp(mask * _Lerp, 0.0, 1.0)), 1.0);
}
