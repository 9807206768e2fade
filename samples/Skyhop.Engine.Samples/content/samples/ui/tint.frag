#version 330

// The UI demo's screen pass: pulls the frame towards a colour, more where the mask is bright.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform float _Lerp;
uniform vec4 _Tint;

out vec4 finalColor;

void main()
{
    vec4 frame = texture(_MainTex, fragTexCoord);
    float mask = texture(_MaskTex, fragTexCoord).r;
    finalColor = vec4(mix(frame.rgb, _Tint.rgb, clamp(_Lerp * mask, 0.0, 1.0)), 1.0);
}
