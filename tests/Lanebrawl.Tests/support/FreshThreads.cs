using System.Reflection;
using Lanebrawl.Platform;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Lanebrawl.Tests;

/// <summary>
/// xunit as it is, except that each test class is made on a thread with no world running and nothing set
/// outside one: a class whose constructor fails never gets to dispose what it set up, and the next class
/// made on that thread must not take it over. The runner says a class is about to be made on the thread
/// that makes it, just before it does.
/// </summary>
public sealed class FreshThreads(IMessageSink diagnostics) : XunitTestFramework(diagnostics)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName name, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(name, source, diagnostics)
    {
        protected override async void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
        {
            using var runner = new AssemblyRunner(TestAssembly, testCases, DiagnosticMessageSink, executionMessageSink, executionOptions);
            await runner.RunAsync();
        }
    }

    private sealed class AssemblyRunner(ITestAssembly assembly, IEnumerable<IXunitTestCase> testCases, IMessageSink diagnostics, IMessageSink execution, ITestFrameworkExecutionOptions options)
        : XunitTestAssemblyRunner(assembly, testCases, diagnostics, execution, options)
    {
        protected override IMessageBus CreateMessageBus() => new Bus(base.CreateMessageBus());
    }

    private sealed class Bus(IMessageBus inner) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestClassConstructionStarting) World.ForgetThread();
            return inner.QueueMessage(message);
        }

        public void Dispose() => inner.Dispose();
    }
}
