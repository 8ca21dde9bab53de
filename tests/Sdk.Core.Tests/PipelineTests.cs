/*
 * Pins down the rules of Pipeline, which asks its fail conditions, then its success conditions,
 * and runs the matching callbacks. It can be evaluated by hand or bound to the engine update, and
 * it runs once unless set to repeat. The started host supplies the frames for the bound cases.
 * Callbacks and conditions write to the shared _calls list, whose order is what the tests compare.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using Pipeline = com.movarta.sdk.MovartaSDK.Pipeline;

namespace Sdk.Core.Tests;

public sealed class PipelineTests : IDisposable
{
    private readonly HeadlessHost _host = SdkHost.Started();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records the tag before asking the value, so _calls shows which conditions were asked, in
    /// what order, and which were skipped.
    /// </summary>
    private Func<bool> Cond(string tag, Func<bool> value) => () => { _calls.Add(tag); return value(); };

    [Fact]
    public void A_run_once_pipeline_that_failed_never_evaluates_again()
    {
        bool ready = false;
        Pipeline p = Pipeline.Create().AddSuccessCondition(() => ready).AddSuccessCallback(() => _calls.Add("ok")).AddFailCallback(() => _calls.Add("fail"));
        p.Evaluate();
        ready = true;
        // The condition would now hold, but the first run has used up the single evaluation, so
        // neither callback runs.
        p.Evaluate();
        Assert.Equal(["fail"], _calls);
    }

    [Fact]
    public void Empty_pipeline_succeeds_and_the_stored_text_condition_is_not_evaluated()
    {
        // The typed parameter selects the overload for text conditions. It returns false, yet the
        // run succeeds. The null callback is accepted and does not stop the next one.
        Pipeline p = Pipeline.Create().AddSuccessCondition((string _) => false).AddSuccessCallback(null).AddSuccessCallback(() => _calls.Add("ok"));
        p.Evaluate();
        Assert.Equal(["ok"], _calls);
    }

    /// <summary>
    /// In the second row f1 is true, so f2 and both success conditions are skipped. In the last row
    /// s1 is false, so s2 is not asked.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, "f1,f2,s1,s2,success")]
    [InlineData(true, false, true, "f1,failure")]
    [InlineData(false, true, true, "f1,f2,failure")]
    [InlineData(false, false, false, "f1,f2,s1,failure")]
    public void Fail_conditions_veto_first_and_each_list_stops_at_its_deciding_condition(bool f1, bool f2, bool s1, string expected)
    {
        Pipeline.Create()
            .AddFailCondition(Cond("f1", () => f1)).AddFailCondition(Cond("f2", () => f2))
            .AddSuccessCondition(Cond("s1", () => s1)).AddSuccessCondition(Cond("s2", () => true))
            .AddSuccessCallback(() => _calls.Add("success")).AddFailCallback(() => _calls.Add("failure"))
            .Evaluate();
        Assert.Equal(expected, string.Join(",", _calls));
    }

    [Fact]
    public void A_bound_repeating_pipeline_runs_each_frame_until_its_success_callback_unbinds_it()
    {
        int frame = 0;
        _host.Step();
        int bound = Pipeline.BoundCount; // the start-up readiness pipeline, built on the first frame
        Pipeline p = Pipeline.Create().SetRunRepeatedly().AddSuccessCondition(() => frame >= 3);
        // Unbinds from inside its own evaluation, during the update dispatch. The lambdas share
        // the loop variable, so frames 4 and 5 would add entries if the unbinding had no effect.
        p.AddSuccessCallback(() => { _calls.Add($"ok@{frame}"); p.UnbindEvaluationFromEngineUpdate(); })
         .AddFailCallback(() => _calls.Add($"no@{frame}"))
         .BindEvaluationToEngineUpdate();
        for (frame = 1; frame <= 5; frame++) _host.Step();
        Assert.Equal(["no@1", "no@2", "ok@3"], _calls);
        Assert.Equal(bound, Pipeline.BoundCount);
    }

    [Fact]
    public void Binding_twice_evaluates_twice_a_frame_and_one_unbind_removes_one()
    {
        Pipeline p = Pipeline.Create().SetRunRepeatedly().AddSuccessCallback(() => _calls.Add("e"));
        p.BindEvaluationToEngineUpdate().BindEvaluationToEngineUpdate();
        _host.Step();
        // Two bindings give two evaluations on the first frame; with one removed, the next frame
        // adds a single one, making 3.
        Assert.Equal(2, _calls.Count);
        p.UnbindEvaluationFromEngineUpdate();
        _host.Step();
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_failing_condition_ends_the_evaluation_and_reaches_the_caller()
    {
        Pipeline p = Pipeline.Create().AddSuccessCondition(() => throw new InvalidOperationException("cond"))
            .AddFailCallback(() => _calls.Add("fail"));
        // The exception skips the fail callback as well: a throwing condition is not treated as a
        // false one.
        Assert.Throws<InvalidOperationException>(p.Evaluate);
        Assert.Empty(_calls);
        // Not marked evaluated: a run-once pipeline tries again.
        Assert.Throws<InvalidOperationException>(p.Evaluate);
    }
}
