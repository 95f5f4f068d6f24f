// How EfxAlpahFallOff moves its alpha: down or up once or in a loop, or along half a sine or
// cosine wave once or in a loop.
namespace Client.Effects;

public enum FallOffMode
{
    TO_ZERO = 0,
    TO_ONE = 1,
    TO_ZERO_LOOP = 2,
    TO_ONE_LOOP = 3,
    TO_SIN = 4,
    TO_COS = 5,
    TO_SIN_LOOP = 6,
    TO_COS_LOOP = 7,
}
