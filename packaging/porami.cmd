@echo off
rem Starts Porami from wherever this folder was unpacked; options are passed on (see README.txt).
"%~dp0bin\porami.exe" --install "%~dp0install" @CONTENT@ %*
