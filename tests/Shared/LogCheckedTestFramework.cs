using System.Reflection;
using Wobbleton.Engine.Diagnostics;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Wobbleton.Tests.Shared;

/// <summary>
/// xunit as usual, but every test runs inside a <see cref="TestLog"/> of its own, and a test that passed while an
/// error (or, with <see cref="FailOnLogAttribute"/>, a warning) it did not expect was logged is reported as failed,
/// with those lines. Hooks and handlers catch exceptions and log them, so without this a broken handler would pass
/// every test. Chosen per test assembly with
/// <c>[assembly: TestFramework("Wobbleton.Tests.Shared.LogCheckedTestFramework", "ASSEMBLY")]</c>.
/// </summary>
public sealed class LogCheckedTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    sealed class Executor(AssemblyName assembly, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assembly, source, diagnostics)
    {
        readonly LogLevel failFrom = Assembly.Load(assembly).GetCustomAttribute<FailOnLogAttribute>()?.Level ?? LogLevel.Error;

        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            => base.RunTestCases(testCases.Select(IXunitTestCase (c) => new LogCheckedTestCase(c, failFrom)).ToList(), executionMessageSink, executionOptions);
    }

    /// <summary>A test case run inside its own log; everything else is the wrapped case's.</summary>
    sealed class LogCheckedTestCase : LongLivedMarshalByRefObject, IXunitTestCase
    {
        readonly IXunitTestCase inner;
        readonly LogLevel failFrom;

        public LogCheckedTestCase(IXunitTestCase inner, LogLevel failFrom)
        {
            this.inner = inner;
            this.failFrom = failFrom;
        }

        [Obsolete("Made by the executor, never deserialised.", error: true)]
        public LogCheckedTestCase() => throw new NotSupportedException("made by the executor, never deserialised");

        public async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments,
            ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
        {
            var log = TestLog.Begin(failFrom);
            var checking = new CheckingBus(messageBus, log);
            try
            {
                var summary = await inner.RunAsync(diagnosticMessageSink, checking, constructorArguments, aggregator, cancellationTokenSource);
                summary.Failed += checking.Failed;
                return summary;
            }
            finally { log.Close(); }
        }

        public Exception InitializationException => inner.InitializationException;
        public IMethodInfo Method => inner.Method;
        public int Timeout => inner.Timeout;
        public string DisplayName => inner.DisplayName;
        public string SkipReason => inner.SkipReason;
        public ISourceInformation SourceInformation { get => inner.SourceInformation; set => inner.SourceInformation = value; }
        public ITestMethod TestMethod => inner.TestMethod;
        public object[] TestMethodArguments => inner.TestMethodArguments;
        public Dictionary<string, List<string>> Traits => inner.Traits;
        public string UniqueID => inner.UniqueID;
        public void Serialize(IXunitSerializationInfo info) => inner.Serialize(info);
        public void Deserialize(IXunitSerializationInfo info) => throw new NotSupportedException("made by the executor, never deserialised");
    }

    /// <summary>Turns a pass into a failure when its test logged lines nobody expected.</summary>
    sealed class CheckingBus(IMessageBus inner, TestLog log) : IMessageBus
    {
        internal const int ShownLines = 12;

        public int Failed { get; private set; }

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestStarting) log.Restart();
            else if (message is ITestPassed passed && log.TakeUnexpected() is { Count: > 0 } lines)
            {
                Failed++;
                message = new TestFailed(passed.Test, passed.ExecutionTime, passed.Output, new UnexpectedLogException(lines));
            }
            return inner.QueueMessage(message);
        }

        public void Dispose() { }
    }

    sealed class UnexpectedLogException(List<(LogLevel level, string message)> lines) : Exception(Describe(lines))
    {
        static string Describe(List<(LogLevel level, string message)> lines)
        {
            var shown = lines.Take(CheckingBus.ShownLines).Select(l => $"  [{l.level.ToString().ToLowerInvariant()}] {l.message}");
            string more = lines.Count > CheckingBus.ShownLines ? $"\n  ... and {lines.Count - CheckingBus.ShownLines} more" : "";
            return $"The test logged {lines.Count} line(s) it did not expect (declare an expected one with "
                + $"`using var expected = LogExpect.Errors(\"...\")` or `LogExpect.Warnings(\"...\")`):\n{string.Join('\n', shown)}{more}";
        }
    }
}

/// <summary>The lowest level of an unexpected log line that fails a test of this assembly (errors when not given).</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnLogAttribute(LogLevel level) : Attribute
{
    public LogLevel Level => level;
}
