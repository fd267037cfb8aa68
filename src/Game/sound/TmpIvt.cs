[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("sndharness")]
