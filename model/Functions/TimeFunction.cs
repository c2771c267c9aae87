/*
 * Samples xFunc once in the constructor; ValueAt then bisects the samples, blends two values, caps
 * the result at timeMax and passes it to yFunc. The samples must not decrease with their index,
 * because the bisection needs sorted data.
 */
namespace Quarn.Model.Functions;

/// <summary>A function of time sampled at equal steps, looked up by bisection and mapped to its result type.</summary>
public sealed class TimeFunction<T>
{
    private readonly float[] _lookups;
    private readonly float _timeMax;
    private readonly int _lookupPrecision;
    private readonly float _lookupPrecisionF;
    private readonly float _lookupPrecisionRatio;
    private readonly Func<float, T> _yFunc;

    public TimeFunction(float timeMax, int lookupPrecision, Func<float, float> xFunc, Func<float, T> yFunc)
    {
        ArgumentNullException.ThrowIfNull(xFunc);
        _lookups = new float[lookupPrecision];
        for (int i = 0; i < lookupPrecision; i++)
        {
            // Time timeMax itself is not sampled: 4 samples over 2 are taken at 0, 0.5, 1 and 1.5.
            _lookups[i] = xFunc(i / (float)lookupPrecision * timeMax);
        }
        ArgumentNullException.ThrowIfNull(yFunc);
        _timeMax = timeMax;
        _lookupPrecision = lookupPrecision;
        _lookupPrecisionF = lookupPrecision;
        _lookupPrecisionRatio = 1f / _lookupPrecisionF;
        _yFunc = yFunc;
    }

    public T ValueAt(float time)
    {
        int k = Array.BinarySearch(_lookups, 0, _lookupPrecision, time);
        if (k < 0)
        {
            // A miss yields the complement of the first larger sample's index, or of the length
            // when none is larger, hence the bound checks below.
            k = ~k;
        }
        float lower = k >= _lookupPrecision ? _lookups[_lookupPrecision - 1] : _lookups[k];
        float upper = k + 1 < _lookupPrecision ? _lookups[k + 1] : 1.0f;
        float f = time % _lookupPrecisionRatio;
        float v = lower + (upper - lower) * f;
        if (v > _timeMax)
        {
            v = _timeMax;
        }
        return _yFunc(v);
    }
}
