#version 330
// A distant shape cut out of a quad that faces the camera. The quad is filled solid _Base world units up from
// its bottom (that part hides behind nearer things, so no gap shows under the shape on any window), then up to a
// profile that rises _Height world units more; above the profile nothing is drawn. _Style chooses the profile:
// 0 rolling hills, 1 mountain peaks (snow in _Rim over the top _Snow of their rise), 2 buildings (lit windows
// in _Rim, as strong as its alpha), 3 a line of trees. _Feature is how wide one hill, peak, building or tree is
// (world units); _Seed moves the profile along. The shape shades from _Color2 low down, hazed toward the horizon,
// to _Color at its top, and the top edge of hills, peaks and trees catches the light in _Rim.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec3 fragLocal;
in vec3 fragScale;

uniform vec4 _Color;
uniform vec4 _Color2;
uniform vec4 _Rim;
uniform float _Style;
uniform float _Base;
uniform float _Height;
uniform float _Feature;
uniform float _Seed;
uniform float _Snow;

out vec4 finalColor;

float hash11(float x)
{
    return fract(sin(x * 127.1 + 311.7) * 43758.5453);
}

// A triangle wave from 0 to 1 and back over each whole step of x.
float tri(float x)
{
    return 1.0 - abs(fract(x) * 2.0 - 1.0);
}

void main()
{
    float across = fragLocal.x * fragScale.x;
    float up = (fragLocal.y + 0.5) * fragScale.y;
    float feature = _Feature > 0.0 ? _Feature : 3.0;
    float x = across / feature + _Seed * 17.0;
    float h;
    vec3 extra = vec3(0.0);
    float extraAmount = 0.0;
    if (_Style < 0.5)
    {
        h = 0.55 + 0.25 * sin(x * 0.9) + 0.14 * sin(x * 2.3 + 1.7) + 0.06 * sin(x * 5.1 + 0.3);
    }
    else if (_Style < 1.5)
    {
        h = 0.58 * tri(x * 0.5) + 0.3 * tri(x * 1.17 + 0.31) + 0.12 * tri(x * 2.71 + 0.7);
        float snowLine = _Base + h * _Height * (1.0 - _Snow * 0.35);
        extraAmount = _Snow > 0.0 ? smoothstep(snowLine - 0.05, snowLine + 0.05, up + 0.15 * tri(x * 9.0)) : 0.0;
        extra = _Rim.rgb;
    }
    else if (_Style < 2.5)
    {
        float cell = floor(x);
        float f = fract(x);
        float tall = hash11(cell + _Seed);
        h = 0.25 + 0.75 * tall;
        // Gaps between some buildings, a chimney or a mast on others.
        if (f > 0.86 && hash11(cell * 1.7) > 0.4) h *= 0.35;
        if (hash11(cell * 3.1) > 0.7 && abs(f - 0.3) < 0.05) h += 0.35;
        vec2 window = vec2(across, up) * vec2(4.0, 3.0);
        vec2 w = fract(window);
        float lit = step(0.72, hash11(floor(window.x) * 13.0 + floor(window.y) * 7.0 + cell));
        extraAmount = lit * step(0.3, w.x) * step(w.x, 0.7) * step(0.3, w.y) * step(w.y, 0.75) * step(up, _Base + h * _Height - 0.25) * step(_Base, up) * _Rim.a;
        extra = _Rim.rgb;
    }
    else
    {
        float cell = floor(x * 2.0);
        float c = fract(x * 2.0) - 0.5;
        h = 0.55 + 0.35 * hash11(cell + _Seed) - c * c * 1.4;
    }
    float top = _Base + h * _Height;
    if (up > top) discard;
    vec3 colour = mix(_Color2.rgb, _Color.rgb, smoothstep(_Base - 0.3, max(top, _Base + 1e-3), up));
    colour = mix(colour, extra, extraAmount);
    if (_Style < 1.5 || _Style > 2.5) colour = mix(colour, _Rim.rgb, (1.0 - smoothstep(0.0, 0.08, top - up)) * _Rim.a * 0.6);
    finalColor = vec4(colour, 1.0);
}
