using Chocolatera.Counter;

namespace Chocolatera.Producers;

/// <summary>One step of the hire cascade: a test on the count and the price of one unit.</summary>
public readonly record struct CascadeStep(float Threshold, bool AtMost, float Price)
{
    /// <summary>A step that buys while the count is at most the threshold.</summary>
    public static CascadeStep UpTo(float threshold, float price) => new(threshold, true, price);

    /// <summary>A step that buys once the count has reached the threshold.</summary>
    public static CascadeStep From(float threshold, float price) => new(threshold, false, price);

    public bool Holds(float count) => AtMost ? count <= Threshold : count >= Threshold;
}

/// <summary>
/// The constants of one producer kind: its store key, its rate, its price ladder and its hire
/// cascade. Built once per kind and checked as it is built, so a mistyped table fails when the
/// kind is first used instead of selling at a wrong price.
/// </summary>
public sealed class ProducerKind
{
    /// <summary>Rows of every price ladder: count at most 10, then count from 10, 20 ... 100.</summary>
    public const int LadderRows = 11;

    private static readonly float[] LadderFrom = [10f, 10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f, 90f, 100f];

    private readonly float[] _ladder;
    private readonly CascadeStep[] _cascade;

    public ProducerKind(string name, string key, float rate, float[] ladder, CascadeStep[] cascade)
        : this(name, key, rate, ladder, cascade, SaveKeys.GameKeys)
    {
    }

    /// <summary>A kind whose key is one of <paramref name="gameKeys"/>: a saved game with a kind the game lacks, as a test builds one.</summary>
    internal ProducerKind(string name, string key, float rate, float[] ladder, CascadeStep[] cascade, IReadOnlyList<string> gameKeys)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        ArgumentNullException.ThrowIfNull(cascade);
        if (string.IsNullOrWhiteSpace(name))
            throw new InvalidDataException("A producer kind needs a name");
        if (key == SaveKeys.Chocolates || !gameKeys.Contains(key))
            throw new InvalidDataException($"{name}: \"{key}\" is not a producer key of the saved game");
        if (!float.IsFinite(rate) || rate <= 0f)
            throw new InvalidDataException($"{name}: the rate must be a positive number, not {rate}");
        if (ladder.Length != LadderRows)
            throw new InvalidDataException($"{name}: the price ladder needs {LadderRows} prices, not {ladder.Length}");
        CheckPrices(name, "price ladder", ladder);
        CheckCascade(name, cascade);

        Name = name;
        Key = key;
        Rate = rate;
        _ladder = [.. ladder];
        _cascade = [.. cascade];
    }

    public string Name { get; }

    public string Key { get; }

    /// <summary>Chocolates per unit; every frame adds count x rate / 100.</summary>
    public float Rate { get; }

    public IReadOnlyList<float> Ladder => _ladder;

    public IReadOnlyList<CascadeStep> Cascade => _cascade;

    /// <summary>The eleven cascade steps that charge what the ladder shows, tier by tier.</summary>
    public static CascadeStep[] TierSteps(float[] prices)
    {
        ArgumentNullException.ThrowIfNull(prices);
        if (prices.Length != LadderRows)
            throw new InvalidDataException($"A tier list needs {LadderRows} prices, not {prices.Length}");
        var steps = new CascadeStep[LadderRows];
        steps[0] = CascadeStep.UpTo(LadderFrom[0], prices[0]);
        for (int i = 1; i < LadderRows; i++)
            steps[i] = CascadeStep.From(LadderFrom[i], prices[i]);
        return steps;
    }

    /// <summary>
    /// The unit price for a count: every row whose test holds sets it, so the last one wins. A
    /// count that is not a number passes no row and the price stays as it was.
    /// </summary>
    public float PriceFor(float count, float current)
    {
        float price = current;
        if (count <= LadderFrom[0])
            price = _ladder[0];
        for (int i = 1; i < LadderRows; i++)
            if (count >= LadderFrom[i])
                price = _ladder[i];
        return price;
    }

    internal ReadOnlySpan<CascadeStep> Steps => _cascade;

    private static void CheckPrices(string name, string what, float[] prices)
    {
        for (int i = 0; i < prices.Length; i++)
        {
            if (!float.IsFinite(prices[i]) || prices[i] <= 0f)
                throw new InvalidDataException($"{name}: price {i + 1} of the {what} must be a positive number, not {prices[i]}");
            if (i > 0 && prices[i] < prices[i - 1])
                throw new InvalidDataException($"{name}: price {i + 1} of the {what} ({prices[i]}) is below the one before it ({prices[i - 1]})");
        }
    }

    private static void CheckCascade(string name, CascadeStep[] cascade)
    {
        if (cascade.Length == 0)
            throw new InvalidDataException($"{name}: the hire cascade has no step");
        if (!cascade[0].AtMost || cascade[0].Threshold != LadderFrom[0])
            throw new InvalidDataException($"{name}: the hire cascade must open with a count <= {LadderFrom[0]} step");
        var prices = new float[cascade.Length];
        for (int i = 0; i < cascade.Length; i++)
        {
            var step = cascade[i];
            prices[i] = step.Price;
            if (!float.IsFinite(step.Threshold) || step.Threshold < 0f)
                throw new InvalidDataException($"{name}: step {i + 1} of the hire cascade has no usable threshold ({step.Threshold})");
            if (i == 0)
                continue;
            if (step.AtMost)
                throw new InvalidDataException($"{name}: only the first step of the hire cascade may test count at most");
            // The count-at-most step may share its threshold with the first step after it.
            bool rises = i == 1 ? step.Threshold >= cascade[0].Threshold : step.Threshold > cascade[i - 1].Threshold;
            if (!rises)
                throw new InvalidDataException($"{name}: the hire cascade must rise, but step {i + 1} tests {step.Threshold} after {cascade[i - 1].Threshold}");
        }
        CheckPrices(name, "hire cascade", prices);
    }
}
