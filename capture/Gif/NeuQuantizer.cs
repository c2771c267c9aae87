/*
 * Learns a 256-colour palette from sampled RGB bytes, then turns pixels into indices of that
 * palette. The constructor spreads the neurons along a grey ramp. Process may run once: Learn
 * pulls neurons toward sampled colours, Unbias returns them to 8 bits and numbers them, BuildIndex
 * sorts them by their second component, and ColorMap lists them in numbered order. Map and MapAll
 * then answer through Search, which relies on that sort and returns the number stored with the
 * neuron, so indices agree with the palette. These steps share _network, whose colours carry four
 * extra fraction bits until Unbias has run.
 */
namespace Brindlecraft.Common.Capture.Gif;

/// <summary>
/// Kohonen neural-network colour quantiser (NeuQuant) with its standard constants: 256 colours, 100 learning
/// cycles. It trains on RGB triples and then maps colours to the nearest palette entry. Once trained the
/// lookup only reads the network, so several threads may map pixels at once.
/// </summary>
internal sealed class NeuQuantizer
{
    public const int NetSize = 256;

    private const int Prime1 = 499;
    private const int Prime2 = 491;
    private const int Prime3 = 487;
    private const int Prime4 = 503;
    /// <summary>
    /// The longest stride Learn can take, 1509 bytes. A sample at least this long never needs more
    /// than one subtraction to wrap the read position.
    /// </summary>
    private const int MinPictureBytes = 3 * Prime4;
    private const int MaxNetPos = NetSize - 1;
    /// <summary>
    /// Fraction bits of a colour component during training: 255 is held as 4080, so pulls smaller
    /// than one 8-bit level still count.
    /// </summary>
    private const int NetBiasShift = 4;
    private const int Cycles = 100;
    private const int IntBiasShift = 16;
    private const int IntBias = 1 << IntBiasShift;
    private const int GammaShift = 10;
    private const int BetaShift = 10;
    private const int Beta = IntBias >> BetaShift;
    private const int BetaGamma = IntBias << (GammaShift - BetaShift);
    private const int InitRad = NetSize >> 3;
    private const int RadiusBiasShift = 6;
    private const int RadiusBias = 1 << RadiusBiasShift;
    private const int InitRadius = InitRad * RadiusBias;
    private const int RadiusDec = 30;
    private const int AlphaBiasShift = 10;
    private const int InitAlpha = 1 << AlphaBiasShift;
    private const int RadBiasShift = 8;
    private const int RadBias = 1 << RadBiasShift;
    private const int AlphaRadBShift = AlphaBiasShift + RadBiasShift;
    private const int AlphaRadBias = 1 << AlphaRadBShift;

    /// <summary>
    /// The caller's array itself, not a copy, so its contents must stay unchanged until Process has
    /// learned from them.
    /// </summary>
    private byte[] _pixels;
    private readonly int _length;
    private readonly int _sampleFactor;

    // Per neuron, four ints in a row: three colour components and, after training, the neuron's palette index.
    private readonly int[] _network = new int[NetSize * 4];
    /// <summary>
    /// For each second-component value 0 to 255, the position in the sorted network where Search
    /// begins.
    /// </summary>
    private readonly int[] _netIndex = new int[256];
    /// <summary>
    /// Tied to _freq: bias is always (256 - freq) * 1024, because each change to one in Contest is
    /// matched in the other. Changing only one of Beta, BetaGamma or GammaShift breaks this.
    /// </summary>
    private readonly int[] _bias = new int[NetSize];
    private readonly int[] _freq = new int[NetSize];
    private readonly int[] _radPower = new int[InitRad];
    private bool _trained;

    /// <param name="rgb">Colour triples to learn from; only the first <paramref name="length"/> bytes are read.</param>
    /// <param name="length">A multiple of three.</param>
    /// <param name="sampleFactor">1 looks at every pixel, larger values at fewer (1 to 30 in the published form).</param>
    public NeuQuantizer(byte[] rgb, int length, int sampleFactor)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        if (length < 0 || length > rgb.Length || length % 3 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "the length must be a multiple of three within the array");
        }
        _pixels = rgb;
        _length = length;
        _sampleFactor = Math.Max(1, sampleFactor);
        for (int i = 0; i < NetSize; i++)
        {
            // Equals i * 16, so neuron 128 starts at 2048, which is grey 128. An empty sample
            // leaves this ramp as the palette.
            int v = (i << (NetBiasShift + 8)) / NetSize;
            _network[(i * 4)] = _network[(i * 4) + 1] = _network[(i * 4) + 2] = v;
            _freq[i] = IntBias / NetSize;
            _bias[i] = 0;
        }
    }

    /// <summary>Trains the network and builds the lookup index; returns the palette as 768 bytes of RGB.</summary>
    public byte[] Process()
    {
        // A second run would have no pixels to learn from, and the network is no longer at
        // training scale.
        if (_trained)
        {
            throw new InvalidOperationException("the quantiser has been trained already");
        }
        Learn();
        // The sample can be large (every sixth frame of a clip); nothing needs it after learning.
        _pixels = [];
        // Numbering must come before the sort moves the neurons, and BuildIndex needs components
        // of 0 to 255 because it uses them as positions in _netIndex.
        Unbias();
        BuildIndex();
        _trained = true;
        return ColorMap();
    }

    /// <summary>Palette index of the entry nearest to a colour (after <see cref="Process"/>).</summary>
    public int Map(int c0, int c1, int c2)
    {
        if (!_trained)
        {
            throw new InvalidOperationException("the quantiser has not been trained");
        }
        return Search(c0, c1, c2);
    }

    private byte[] ColorMap()
    {
        var map = new byte[3 * NetSize];
        var index = new int[NetSize];
        for (int i = 0; i < NetSize; i++)
        {
            // Inverts the sort: if neuron 7 now sits at position 40, index[7] is 40 and palette
            // entry 7 is read from there.
            index[_network[(i * 4) + 3]] = i;
        }
        int k = 0;
        for (int i = 0; i < NetSize; i++)
        {
            int j = index[i];
            map[k++] = (byte)_network[(j * 4)];
            map[k++] = (byte)_network[(j * 4) + 1];
            map[k++] = (byte)_network[(j * 4) + 2];
        }
        return map;
    }

    // Sorts the network by the second component and indexes where each value starts, for a fast search.
    private void BuildIndex()
    {
        int previous = 0, start = 0;
        for (int i = 0; i < NetSize; i++)
        {
            int smallPos = i;
            int smallVal = _network[(i * 4) + 1];
            for (int j = i + 1; j < NetSize; j++)
            {
                if (_network[(j * 4) + 1] < smallVal)
                {
                    smallPos = j;
                    smallVal = _network[(j * 4) + 1];
                }
            }
            if (i != smallPos)
            {
                // All four ints move together, so the palette number stays with its colour.
                for (int c = 0; c < 4; c++)
                {
                    (_network[(i * 4) + c], _network[(smallPos * 4) + c]) = (_network[(smallPos * 4) + c], _network[(i * 4) + c]);
                }
            }
            if (smallVal != previous)
            {
                // Stores the middle of the run that shares a value, not its start. With second
                // components 10, 10, 10, 20 at positions 0 to 3, value 10 gets (0 + 3) >> 1 = 1,
                // and the absent values 11 to 19 get 3, the first larger entry.
                _netIndex[previous] = (start + i) >> 1;
                for (int j = previous + 1; j < smallVal; j++)
                {
                    _netIndex[j] = i;
                }
                previous = smallVal;
                start = i;
            }
        }
        _netIndex[previous] = (start + MaxNetPos) >> 1;
        for (int j = previous + 1; j < 256; j++)
        {
            _netIndex[j] = MaxNetPos;
        }
    }

    private int Search(int c0, int c1, int c2)
    {
        // Above the largest possible distance, 3 * 255 = 765, so the first neuron examined is
        // accepted and best does not stay -1.
        int bestD = 1000;
        int best = -1;
        // Walks outward from here, i upward and j downward. c1 must be 0 to 255 to be a valid
        // position.
        int i = _netIndex[c1];
        int j = i - 1;
        while (i < NetSize || j >= 0)
        {
            if (i < NetSize)
            {
                int dist = _network[(i * 4) + 1] - c1;
                // The network is sorted by this component, so entries farther on are at least as
                // distant and this direction can end.
                if (dist >= bestD)
                {
                    i = NetSize;
                }
                else
                {
                    // Happens when c1 exceeds every second component: the walk then starts at the
                    // last entry, which lies below it.
                    if (dist < 0)
                    {
                        dist = -dist;
                    }
                    dist += Math.Abs(_network[(i * 4)] - c0);
                    if (dist < bestD)
                    {
                        dist += Math.Abs(_network[(i * 4) + 2] - c2);
                        if (dist < bestD)
                        {
                            bestD = dist;
                            best = _network[(i * 4) + 3];
                        }
                    }
                    i++;
                }
            }
            if (j >= 0)
            {
                int dist = c1 - _network[(j * 4) + 1];
                if (dist >= bestD)
                {
                    j = -1;
                }
                else
                {
                    if (dist < 0)
                    {
                        dist = -dist;
                    }
                    dist += Math.Abs(_network[(j * 4)] - c0);
                    if (dist < bestD)
                    {
                        dist += Math.Abs(_network[(j * 4) + 2] - c2);
                        if (dist < bestD)
                        {
                            bestD = dist;
                            best = _network[(j * 4) + 3];
                        }
                    }
                    j--;
                }
            }
        }
        return best;
    }

    private void Unbias()
    {
        for (int i = 0; i < NetSize; i++)
        {
            _network[(i * 4)] >>= NetBiasShift;
            _network[(i * 4) + 1] >>= NetBiasShift;
            _network[(i * 4) + 2] >>= NetBiasShift;
            _network[(i * 4) + 3] = i;
        }
    }

    private void Learn()
    {
        // A sample under 1509 bytes is read in full, one pixel after another.
        int sampleFactor = _length < MinPictureBytes ? 1 : _sampleFactor;
        int alphaDec = 30 + ((sampleFactor - 1) / 3);
        int samplePixels = _length / (3 * sampleFactor);
        // Learning steps between decays. 600,000 bytes at factor 20 give 10,000 steps and a decay
        // every 100. At least 1, since it is a divisor below.
        int delta = Math.Max(1, samplePixels / Cycles);
        int alpha = InitAlpha;
        int radius = InitRadius;
        int rad = radius >> RadiusBiasShift;
        // AlterNeighbours excludes both ends of its range, so a radius of 1 reaches no neighbour
        // and is treated as 0.
        if (rad <= 1)
        {
            rad = 0;
        }
        SetRadPower(rad, alpha);

        int step;
        // A prime stride that does not divide the length visits each pixel once before repeating,
        // and spreads early steps over the whole sample. Strides are multiples of three, so pix
        // stays at the start of a triple.
        if (_length < MinPictureBytes)
        {
            step = 3;
        }
        else if (_length % Prime1 != 0)
        {
            step = 3 * Prime1;
        }
        else if (_length % Prime2 != 0)
        {
            step = 3 * Prime2;
        }
        else if (_length % Prime3 != 0)
        {
            step = 3 * Prime3;
        }
        else
        {
            step = 3 * Prime4;
        }

        int pix = 0;
        for (int i = 0; i < samplePixels;)
        {
            int c0 = _pixels[pix] << NetBiasShift;
            int c1 = _pixels[pix + 1] << NetBiasShift;
            int c2 = _pixels[pix + 2] << NetBiasShift;
            int j = Contest(c0, c1, c2);
            AlterSingle(alpha, j, c0, c1, c2);
            if (rad != 0)
            {
                AlterNeighbours(rad, j, c0, c1, c2);
            }
            pix += step;
            if (pix >= _length)
            {
                pix -= _length;
            }
            i++;
            if (i % delta == 0)
            {
                // The first decay at factor 20 has alphaDec 36: alpha goes from 1024 to 996 and
                // radius from 2048 to 1980, which takes rad from 32 to 30.
                alpha -= alpha / alphaDec;
                radius -= radius / RadiusDec;
                rad = radius >> RadiusBiasShift;
                if (rad <= 1)
                {
                    rad = 0;
                }
                SetRadPower(rad, alpha);
            }
        }
    }

    /// <summary>
    /// Precomputes the pull by distance, so it must be rerun whenever rad or alpha changes. With
    /// rad 32 and alpha 1024, distance 16 gives 1024 * 192, three quarters of AlphaRadBias.
    /// </summary>
    private void SetRadPower(int rad, int alpha)
    {
        for (int i = 0; i < rad; i++)
        {
            _radPower[i] = alpha * (((rad * rad) - (i * i)) * RadBias / (rad * rad));
        }
    }

    // Moves the neurons around the winner toward the colour, less the farther they are.
    private void AlterNeighbours(int rad, int i, int c0, int c1, int c2)
    {
        // Both bounds are exclusive and clipped to the network. m therefore stays below rad,
        // within the entries SetRadPower filled.
        int lo = Math.Max(i - rad, -1);
        int hi = Math.Min(i + rad, NetSize);
        int j = i + 1, k = i - 1, m = 1;
        while (j < hi || k > lo)
        {
            int a = _radPower[m++];
            if (j < hi)
            {
                Pull(j++, a, AlphaRadBias, c0, c1, c2);
            }
            if (k > lo)
            {
                Pull(k--, a, AlphaRadBias, c0, c1, c2);
            }
        }
    }

    private void AlterSingle(int alpha, int i, int c0, int c1, int c2) => Pull(i, alpha, InitAlpha, c0, c1, c2);

    /// <summary>
    /// Moves a neuron the fraction a / scale of the way to the colour. That fraction is at most 1
    /// and division truncates toward zero, so it cannot overshoot and components stay within 0 to
    /// 4080. The largest product, about 1.07 billion, fits an int.
    /// </summary>
    private void Pull(int n, int a, int scale, int c0, int c1, int c2)
    {
        _network[(n * 4)] -= a * (_network[(n * 4)] - c0) / scale;
        _network[(n * 4) + 1] -= a * (_network[(n * 4) + 1] - c1) / scale;
        _network[(n * 4) + 2] -= a * (_network[(n * 4) + 2] - c2) / scale;
    }

    // Finds the closest neuron and the one with the best biased distance, and updates the frequencies and biases.
    // It runs 256 times per learning step, so it works on raw pointers with branch-free distances.
    private unsafe int Contest(int c0, int c1, int c2)
    {
        int bestD = int.MaxValue, bestBiasD = int.MaxValue;
        int bestPos = -1, bestBiasPos = -1;
        fixed (int* net = _network, bias = _bias, freq = _freq)
        {
            int* n = net;
            for (int i = 0; i < NetSize; i++, n += 4)
            {
                int dist = Abs(n[0] - c0) + Abs(n[1] - c1) + Abs(n[2] - c2);
                if (dist < bestD)
                {
                    bestD = dist;
                    bestPos = i;
                }
                // One win lowers the bias by 65536, which makes the neuron look 16 farther away
                // here, one 8-bit level.
                int biasDist = dist - (bias[i] >> (IntBiasShift - NetBiasShift));
                if (biasDist < bestBiasD)
                {
                    bestBiasD = biasDist;
                    bestBiasPos = i;
                }
                // Zero until freq reaches 1024, which takes 12 wins from the starting 256, so
                // rarely chosen neurons do not decay.
                int betaFreq = freq[i] >> BetaShift;
                freq[i] -= betaFreq;
                bias[i] += betaFreq << GammaShift;
            }
            // The truly nearest neuron is charged for the win, while the one returned for training
            // is the best after bias. This steers learning toward neurons that seldom win.
            freq[bestPos] += Beta;
            bias[bestPos] -= BetaGamma;
        }
        return bestBiasPos;
    }

    private static int Abs(int v)
    {
        // m is 0 or -1. For -5, flipping the bits gives 4, and subtracting -1 gives 5.
        int m = v >> 31;
        return (v ^ m) - m;
    }

    /// <summary>
    /// Maps RGB triples to palette indices, marking used entries when asked. Game frames repeat colours a lot,
    /// so recent answers are kept in a small table on the stack; the result is the same as one lookup per pixel.
    /// </summary>
    public void MapAll(ReadOnlySpan<byte> rgb, Span<byte> indices, bool[]? used)
    {
        if (!_trained)
        {
            throw new InvalidOperationException("the quantiser has not been trained");
        }
        const int CacheBits = 12;
        Span<int> keys = stackalloc int[1 << CacheBits];
        Span<byte> values = stackalloc byte[1 << CacheBits];
        // Real keys are 0 to 0xFFFFFF, so -1 marks an empty slot; a zero would pass for cached
        // black.
        keys.Fill(-1);
        int n = Math.Min(rgb.Length / 3, indices.Length);
        for (int i = 0, k = 0; i < n; i++, k += 3)
        {
            int key = (rgb[k] << 16) | (rgb[k + 1] << 8) | rgb[k + 2];
            int slot = (int)(((uint)key * 2654435761u) >> (32 - CacheBits));
            byte index;
            // The full colour is compared, so two colours sharing a slot cause a fresh search and
            // an overwrite, not a wrong index.
            if (keys[slot] == key)
            {
                index = values[slot];
            }
            else
            {
                index = (byte)Search(rgb[k], rgb[k + 1], rgb[k + 2]);
                keys[slot] = key;
                values[slot] = index;
            }
            indices[i] = index;
            if (used != null)
            {
                used[index] = true;
            }
        }
    }
}
